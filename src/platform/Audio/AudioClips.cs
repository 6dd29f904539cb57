namespace Tinkerfall.Platform;

/// <summary>Static access to the run's clips by id.</summary>
public static class AudioClips
{
    /// <summary>The clip named <paramref name="id"/>; null (and one log line per id) when there is none or its recipe is broken.</summary>
    public static AudioClip? Find(string? id) =>
        string.IsNullOrEmpty(id) ? null : Runtime.Current.Module<AudioModule>()?.Clips.Find(id);
}
