namespace Tinkerfall.Platform;

/// <summary>
/// The shared instance of a controller, kept per run: each <see cref="Runtime"/> has its own, so two games on two
/// threads never reach each other's controllers. <see cref="Value"/> is null when the run has none or its object
/// was destroyed; on a thread that runs no game it is an error.
/// </summary>
public sealed class SharedInstance<T> where T : Behaviour
{
    private readonly RunLocal<T?> _current = new(initial: null);

    public T? Value
    {
        get
        {
            var v = _current.Value;
            return v is null || v.IsDestroyed ? null : v;
        }
        set => _current.Value = value;
    }

    /// <summary>
    /// The rule of controllers that live for the whole run (call it from OnCreate): the first candidate of the run
    /// becomes the shared instance and its object survives scene loads; a later one removes its own object. Returns
    /// true when <paramref name="candidate"/> is the shared instance.
    /// </summary>
    public bool Claim(T candidate)
    {
        var shared = Value;
        if (shared is null)
        {
            Value = candidate;
            GameObject.DontDestroyOnLoad(candidate.GameObject);
            return true;
        }
        if (ReferenceEquals(shared, candidate)) return true;
        GameObject.Destroy(candidate.GameObject);
        return false;
    }
}
