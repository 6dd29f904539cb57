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

    /// <summary>
    /// Speed (m/s) a contact must pass on one axis to be heard; heavy things that settle with many small knocks
    /// set it higher than the default quarter metre per second.
    /// </summary>
    public float minSpeed = QuietSpeed;

    /// <summary>
    /// For a body that does not move (a basket, a switch case): a contact sounds at the speed of what struck it
    /// instead of the body's own, which is always 0. A moving body keeps its own speed either way.
    /// </summary>
    public bool soundWhenStruck;

    protected override void OnEnable()
    {
        if (_onState == onState.enable) SoundController.s?.playSound((int)sound);
    }

    protected override void OnDisable()
    {
        // A scene being unloaded takes every object down: that is no deactivation a player would hear.
        if (IsDestroyed) return;
        if (_onState == onState.disable) SoundController.s?.playSound((int)sound);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_onState != onState.collision) return;
        if (GameController.s is not { state: State.play }) return;
        if (GetComponent<Rigidbody>() is not { } body) return;
        var v = soundWhenStruck && body.BodyType != BodyType.Dynamic ? collision.OtherVelocity : body.Velocity;
        if (VolumeAbove(v, minSpeed) is { } volume) SoundController.s?.playSound((int)sound, volume);
    }

    /// <summary>
    /// The volume of a contact at velocity <paramref name="v"/>: the larger of |vx| and |vy|, not limited to 1; null
    /// (silent) unless one component is at most -0.25 or above +0.25.
    /// </summary>
    public static float? CollisionVolume(System.Numerics.Vector2 v) => VolumeAbove(v, QuietSpeed);

    /// <summary>As <see cref="CollisionVolume(System.Numerics.Vector2)"/>, heard from <paramref name="threshold"/> on.</summary>
    public static float? VolumeAbove(System.Numerics.Vector2 v, float threshold)
    {
        var loud = v.Y <= -threshold || v.Y > threshold || v.X <= -threshold || v.X > threshold;
        if (!loud) return null;
        var ax = MathF.Abs(v.X);
        var ay = MathF.Abs(v.Y);
        return ax >= ay ? ax : ay;
    }
}
