using System.Collections;

namespace Tinkerfall.Platform;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Routine { get; set; }
    internal double WakeAt;
    internal long WakeFrame;
    internal bool Finished;
    /// <summary>In the running list (or the list of routines started during a pass); a listed handle is never reused.</summary>
    internal bool Listed;

    public bool IsRunning => !Finished;
}

/// <summary>Yield this from a routine to wait seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield <see cref="Frame"/> (or null) to wait one frame.</summary>
public static class Wait
{
    public static readonly object? Frame = null;
    public static WaitForSeconds Seconds(float s) => new(s);
}

/// <summary>
/// Runs timed routines. A routine resumes in the frame's coroutine phase, after every Update.
/// Routines stop when their behaviour's object is deactivated or destroyed, or its scene unloaded.
/// </summary>
public sealed class Coroutines
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private bool _walking;

    internal Coroutines(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine co;
        if (reuse is { Finished: true, Listed: false } && reuse.Owner == owner)
        {
            co = reuse;
            co.Routine = routine;
            co.Finished = false;
            co.WakeAt = 0;
            co.WakeFrame = 0;
        }
        else co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // A routine cannot start on an inactive object; it ends before its first step.
            co.Finished = true;
            return co;
        }
        Advance(co);
        if (!co.Finished)
        {
            co.Listed = true;
            if (_walking) _added.Add(co);
            else _running.Add(co);
        }
        return co;
    }

    internal void Stop(Coroutine co) => co.Finished = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.Finished = true;
        foreach (var c in _added) if (c.Owner == owner) c.Finished = true;
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var c in _running) if (c.Owner.GameObject == obj) c.Finished = true;
        foreach (var c in _added) if (c.Owner.GameObject == obj) c.Finished = true;
    }

    internal void StopAllInScene(Scene scene)
    {
        foreach (var c in _running) if (c.Owner.GameObject.Scene == scene) c.Finished = true;
        foreach (var c in _added) if (c.Owner.GameObject.Scene == scene) c.Finished = true;
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Resume()
    {
        _walking = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var co = _running[i];
                if (co.Finished) continue;
                if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy) { co.Finished = true; continue; }
                if (_runtime.Clock.FrameCount < co.WakeFrame || _runtime.Clock.GameTime < co.WakeAt) continue;
                Advance(co);
            }
        }
        finally
        {
            _walking = false;
        }
        _running.RemoveAll(static c =>
        {
            if (!c.Finished) return false;
            c.Listed = false;
            return true;
        });
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }

    private void Advance(Coroutine co)
    {
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e) when (_runtime.CatchBehaviourExceptions)
        {
            _runtime.Log.Error($"routine of {co.Owner.GetType().Name} on '{co.Owner.GameObject.Name}' threw {e.GetType().Name}: {e.Message}");
            more = false;
        }
        if (!more || co.Finished)
        {
            co.Finished = true;
            return;
        }
        switch (co.Routine.Current)
        {
            case WaitForSeconds w:
                co.WakeAt = _runtime.Clock.GameTime + w.Seconds;
                co.WakeFrame = _runtime.Clock.FrameCount + 1;
                break;
            default:
                co.WakeAt = 0;
                co.WakeFrame = _runtime.Clock.FrameCount + 1;
                break;
        }
    }

    internal static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
