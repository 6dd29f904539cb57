namespace Tinkerfall.Platform;

/// <summary>What a recording output was asked to do, and when (seconds of real time since the run began).</summary>
public enum AudioEventKind
{
    OneShot,
    TrackPlay,
    TrackPause,
    TrackResume,
    TrackStop,
}

public readonly record struct AudioEvent(AudioEventKind Kind, string? ClipId, float Volume, bool Loop, double At);
