using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Makes a trigger area (water, a fan's air stream) sound when a moving body enters it while the simulation runs:
/// the splash of a ball dropping into a tank, the gust that catches a balloon. The volume follows the entering
/// body's speed as a contact's does in <see cref="PlaySoundOn"/>; something drifting in slower than
/// <see cref="minSpeed"/> on both axes is silent.
/// </summary>
public sealed class PlaySoundOnEnter : Behaviour
{
    public SoundController.SoundList sound = SoundController.SoundList.PLOP;

    /// <summary>Speed (m/s) on one axis an entering body must pass to be heard.</summary>
    public float minSpeed = PlaySoundOn.QuietSpeed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameController.s is not { state: State.play }) return;
        if (other.AttachedRigidbody is not { BodyType: BodyType.Dynamic } body) return;
        if (PlaySoundOn.VolumeAbove(body.Velocity, minSpeed) is { } volume)
            SoundController.s?.playSound((int)sound, volume);
    }
}
