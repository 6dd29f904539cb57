namespace Tinkerfall.Platform;

/// <summary>
/// The rule for controllers that live for the whole run: the first instance created marks its object to
/// survive scene loads and becomes the shared one; a later instance, brought by another scene, removes
/// its own object at once.
/// </summary>
public static class SharedInstance
{
    /// <summary>
    /// Applies the rule to <paramref name="candidate"/> (call it from OnCreate). Returns true when the
    /// candidate became the shared instance (then <paramref name="shared"/> holds it); false when its object was removed.
    /// </summary>
    public static bool Claim<T>(ref T? shared, T candidate) where T : Behaviour
    {
        if (shared is null || shared.IsDestroyed || shared.GameObject.Scene?.Runtime != Runtime.Current)
        {
            shared = candidate;
            GameObject.DontDestroyOnLoad(candidate.GameObject);
            return true;
        }
        if (ReferenceEquals(shared, candidate)) return true;
        GameObject.Destroy(candidate.GameObject);
        return false;
    }

    /// <summary>The shared instance if it belongs to the current run and still exists; null otherwise.</summary>
    public static T? Live<T>(T? shared) where T : Behaviour
    {
        if (shared is null || shared.IsDestroyed || !Runtime.HasCurrent || shared.GameObject.Scene?.Runtime != Runtime.Current) return null;
        return shared;
    }
}
