using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Makes a scene object play a sound effect when it is activated, deactivated, or (during play) hits something.
/// Activation and deactivation sounds play in every game state; <see cref="onState.awake"/> and
/// <see cref="onState.start"/> play nothing.
/// </summary>
public sealed class PlaySoundOn : Behaviour
{
    public enum onState
    {
        awake = 0,
        disable = 1,
        enable = 2,
        start = 3,
        collision = 4,
    }

    /// <summary>Below this speed (m/s) on both axes a contact is too soft to hear.</summary>
    public const float QuietSpeed = 0.25f;

    public onState _onState = onState.awake;

    public SoundController.SoundList sound = SoundController.SoundList.BOOK_DROP;

    protected override void OnEnable()
    {
        if (_onState == onState.enable) SharedInstance.Live(SoundController.s)?.playSound((int)sound);
    }

    protected override void OnDisable()
    {
        if (_onState == onState.disable) SharedInstance.Live(SoundController.s)?.playSound((int)sound);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_onState != onState.collision) return;
        if (SharedInstance.Live(GameController.s) is not { state: State.play }) return;
        if (GetComponent<Rigidbody>() is not { } body) return;
        if (collisionVolume(body.Velocity) is { } volume) SharedInstance.Live(SoundController.s)?.playSound((int)sound, volume);
    }

    /// <summary>
    /// The volume of a contact at velocity <paramref name="v"/>: the larger of |vx| and |vy|, not limited to 1; null
    /// (silent) unless one component is at most -0.25 or above +0.25.
    /// </summary>
    public static float? collisionVolume(System.Numerics.Vector2 v)
    {
        var loud = v.Y <= -QuietSpeed || v.Y > QuietSpeed || v.X <= -QuietSpeed || v.X > QuietSpeed;
        if (!loud) return null;
        var ax = MathF.Abs(v.X);
        var ay = MathF.Abs(v.Y);
        return ax >= ay ? ax : ay;
    }
}
