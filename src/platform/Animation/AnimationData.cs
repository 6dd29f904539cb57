namespace Tinkerfall.Platform;

/// <summary>How a track moves between two keys.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>Overshoots a little and settles: a pop.</summary>
    Back,
}

/// <summary>One key of a track: a time in seconds and the value (1 to 4 numbers, by property).</summary>
public sealed class AnimationKey
{
    public float Time;
    public float[] Value = [];
}

/// <summary>
/// One animated property of one object. <see cref="Path"/> names a descendant of the animator's object
/// ("" is the object itself, "Panel/Title" a grandchild). Properties: "localPosition" (x, y[, z]),
/// "anchoredPosition" (x, y), "sizeDelta" (x, y), "scale" (s or x, y[, z]), "angle" (degrees), "color"
/// (r, g, b[, a]) and "alpha" (a) of the sprite, image or label there (alpha also of a canvas group), and
/// "active" (0 or 1, held until the next key).
/// </summary>
public sealed class AnimationTrack
{
    public string Path = "";
    public string Property = "";
    public Ease Ease = Ease.Linear;
    public AnimationKey[] Keys = [];
}

/// <summary>A named state: a clip of tracks with a length, a loop flag and the state that follows it.</summary>
public sealed class AnimationState
{
    public string Name = "";

    /// <summary>Seconds; 0 takes the last key's time.</summary>
    public float Length;

    public bool Loop;

    /// <summary>The state played when this one ends (not looping); null holds the last pose.</summary>
    public string? Next;

    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed = 1f;

    public AnimationTrack[] Tracks = [];

    /// <summary>The clip's length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0) return Length;
            var end = 0f;
            foreach (var t in Tracks)
                foreach (var k in t.Keys) end = Math.Max(end, k.Time);
            return end;
        }
    }
}

/// <summary>The states of an animation file (content/animations/NAME.json), shared by every animator that names it.</summary>
public sealed class AnimationSet : ISharedAsset
{
    public AnimationState[] States = [];

    public string Name { get; internal set; } = "";

    public AnimationState? Find(string state)
    {
        foreach (var s in States)
            if (s.Name == state) return s;
        return null;
    }
}
