namespace Tinkerfall.Platform;

/// <summary>
/// The per-frame and per-step hook lists. Only behaviours that override a hook are in its list.
/// Registration during a pass takes effect from the next pass; removal takes effect at once.
/// </summary>
internal sealed class Scheduler
{
    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _fixedUpdate = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();

    public void Register(Behaviour b)
    {
        var h = b.Hooks;
        if (h.Update) _update.Add(b);
        if (h.LateUpdate) _lateUpdate.Add(b);
        if (h.FixedUpdate) _fixedUpdate.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    public void Unregister(Behaviour b)
    {
        var h = b.Hooks;
        if (h.Update) _update.Remove(b);
        if (h.LateUpdate) _lateUpdate.Remove(b);
        if (h.FixedUpdate) _fixedUpdate.Remove(b);
    }

    /// <summary>Runs the first-frame start-up of every behaviour enabled since the last flush, in enable order.</summary>
    public void FlushStarts(Runtime rt)
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                b.StartQueued = false;
                if (b.Started) continue;
                if (!b.IsActiveAndEnabled)
                {
                    // Not live now: it starts when it is next enabled.
                    continue;
                }
                b.Started = true;
                if (b.Hooks.Start) rt.Invoke(b, static x => x.Start(), "Start");
            }
            _startBatch.Clear();
        }
    }

    public void RunUpdate(Runtime rt) => _update.Run(rt, static b => b.Update(), "Update");
    public void RunLateUpdate(Runtime rt) => _lateUpdate.Run(rt, static b => b.LateUpdate(), "LateUpdate");
    public void RunFixedUpdate(Runtime rt) => _fixedUpdate.Run(rt, static b => b.FixedUpdate(), "FixedUpdate");

    public int UpdateCount => _update.Count;

    /// <summary>A list that tolerates changes while it is being walked, without allocating per pass.</summary>
    private sealed class HookList
    {
        private readonly List<Behaviour?> _items = new();
        private readonly List<Behaviour> _pending = new();
        private readonly HashSet<Behaviour> _members = new(ReferenceEqualityComparer.Instance);
        private int _walking;
        private bool _holes;

        public int Count => _members.Count;

        public void Add(Behaviour b)
        {
            if (!_members.Add(b)) return;
            if (_walking > 0) _pending.Add(b);
            else _items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            if (!_members.Remove(b)) return;
            var i = _items.IndexOf(b);
            if (i >= 0)
            {
                if (_walking > 0) { _items[i] = null; _holes = true; }
                else _items.RemoveAt(i);
            }
            else _pending.Remove(b);
        }

        public void Run(Runtime rt, Action<Behaviour> call, string hook)
        {
            _walking++;
            try
            {
                var count = _items.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = _items[i];
                    if (b is null || b.IsDestroyed) continue;
                    rt.Invoke(b, call, hook);
                }
            }
            finally
            {
                _walking--;
            }
            if (_walking == 0)
            {
                if (_holes)
                {
                    _items.RemoveAll(static x => x is null);
                    _holes = false;
                }
                if (_pending.Count > 0)
                {
                    _items.AddRange(_pending);
                    _pending.Clear();
                }
            }
        }
    }
}
