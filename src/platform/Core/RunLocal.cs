namespace Tinkerfall.Platform;

/// <summary>
/// A value each run keeps for itself: every <see cref="Runtime"/> holds its own copy, so two games on two threads
/// never see each other's. <see cref="Value"/> reads and writes the copy of <see cref="Runtime.Current"/>, so
/// using it on a thread that runs no game is an error, never a silent default. A value made by a factory (a
/// list, a service) is made the first time each run asks for it.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly int _slot = RunLocalTable.NewSlot();
    private readonly T _initial;
    private readonly Func<Runtime, T>? _create;

    public RunLocal(T initial) => _initial = initial;

    /// <summary>Each run gets its own value from <paramref name="create"/>, made when the run first asks for it.</summary>
    public RunLocal(Func<Runtime, T> create)
    {
        _initial = default!;
        _create = create;
    }

    /// <summary>The value of the run on this thread.</summary>
    public T Value
    {
        get => For(Runtime.Current);
        set => Runtime.Current.RunLocals.Set(_slot, value);
    }

    /// <summary>The value of <paramref name="runtime"/>.</summary>
    public T For(Runtime runtime)
    {
        var table = runtime.RunLocals;
        if (table.TryGet(_slot, out var v)) return (T)v!;
        if (_create is null) return _initial;
        var made = _create(runtime);
        table.Set(_slot, made);
        return made;
    }

    /// <summary>Sets the value of <paramref name="runtime"/>.</summary>
    public void Set(Runtime runtime, T value) => runtime.RunLocals.Set(_slot, value);
}

/// <summary>One run's <see cref="RunLocal{T}"/> values, by slot.</summary>
internal sealed class RunLocalTable
{
    // Slot numbers are handed out once per declared value and never change: the numbering is all the process
    // shares, the values live in each run's table.
    private static int s_slots;

    private object?[] _values = new object?[32];
    private bool[] _set = new bool[32];

    public static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    public bool TryGet(int slot, out object? value)
    {
        if (slot < _set.Length && _set[slot])
        {
            value = _values[slot];
            return true;
        }
        value = null;
        return false;
    }

    public void Set(int slot, object? value)
    {
        if (slot >= _values.Length)
        {
            var size = Math.Max(slot + 1, _values.Length * 2);
            Array.Resize(ref _values, size);
            Array.Resize(ref _set, size);
        }
        _values[slot] = value;
        _set[slot] = true;
    }
}
