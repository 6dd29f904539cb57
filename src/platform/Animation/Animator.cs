namespace Tinkerfall.Platform;

/// <summary>
/// Plays named states of property animation on its object and the descendants the tracks name. States come
/// from <see cref="Controller"/> (content/animations/NAME.json) and from <see cref="States"/> written in the
/// scene; a scene state overrides a file state of the same name. Each time the object becomes active the
/// animator starts in <see cref="DefaultState"/> (or the first state). Evaluated after the coroutines with
/// game time (frozen at time scale 0) unless <see cref="UnscaledTime"/> is set.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>Name of an animation file under content/animations (without ".json").</summary>
    public string? Controller;

    /// <summary>States written in the scene itself.</summary>
    public AnimationState[] States = [];

    /// <summary>The state played on activation; null plays the first state.</summary>
    public string? DefaultState;

    /// <summary>Playback speed; 0 holds the current pose.</summary>
    public float Speed = 1f;

    /// <summary>Runs on real time, so it plays on while the game is paused.</summary>
    public bool UnscaledTime;

    private AnimationState? _state;
    private float _elapsed;
    private bool _resolved;
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>The state playing now ("" when the animator has none).</summary>
    public string CurrentStateName => _state?.Name ?? "";

    public bool IsInState(string name) => _state is not null && _state.Name == name;

    /// <summary>Seconds into the current state (not wrapped for looping states).</summary>
    public float StateTime => _elapsed;

    /// <summary>Time into the state over its length: 1 is one play through; a looping state goes past 1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state is null) return 0;
            var d = _state.Duration;
            return d > 0 ? _elapsed / d : 1f;
        }
    }

    /// <summary>A state that has played to its end and holds its last pose.</summary>
    public bool IsFinished => _state is not null && !_state.Loop && _state.Next is null && _elapsed >= _state.Duration;

    public bool HasState(string name)
    {
        Resolve();
        return _states.ContainsKey(name);
    }

    public IReadOnlyList<string> StateNames
    {
        get
        {
            Resolve();
            return _order;
        }
    }

    /// <summary>Plays <paramref name="state"/> from its start; its first pose is applied at once. An unknown name is logged and ignored.</summary>
    public void Play(string state)
    {
        Resolve();
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warn($"Animator on '{GameObject.Name}' has no state '{state}' ({(_order.Count == 0 ? "no states" : string.Join(", ", _order))})");
            return;
        }
        _state = s;
        _elapsed = 0;
        Apply();
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Current.Add(this);
        Resolve();
        var first = DefaultState ?? (_order.Count > 0 ? _order[0] : null);
        _state = null;
        _elapsed = 0;
        if (first is not null) Play(first);
    }

    protected internal override void OnDisable() => AnimationSystem.Current.Remove(this);

    /// <summary>One frame of playback: advance, follow the next state when one ends, then apply the pose.</summary>
    internal void Advance(float gameDt, float realDt)
    {
        if (_state is null) return;
        var dt = (UnscaledTime ? realDt : gameDt) * Speed * _state.Speed;
        if (dt <= 0) return;
        _elapsed += dt;
        var guard = 0;
        while (_state is { Loop: false, Next: not null } && _elapsed >= _state.Duration && guard++ < 16)
        {
            if (!_states.TryGetValue(_state.Next, out var next))
            {
                WarnOnce($"next:{_state.Name}", $"Animator on '{GameObject.Name}': state '{_state.Name}' goes on to '{_state.Next}', which does not exist");
                break;
            }
            var leftover = _elapsed - _state.Duration;
            ApplyAt(_state, _state.Duration);
            _state = next;
            _elapsed = leftover;
        }
        Apply();
    }

    private void Apply()
    {
        if (_state is null) return;
        var d = _state.Duration;
        var t = _state.Loop && d > 0 ? _elapsed % d : Math.Min(_elapsed, d);
        ApplyAt(_state, t);
    }

    private void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        if (!string.IsNullOrEmpty(Controller) && AnimationSystem.Current.Load(Controller) is { } set)
            foreach (var s in set.States) AddState(s);
        foreach (var s in States) AddState(s);
    }

    private void AddState(AnimationState s)
    {
        if (!_states.ContainsKey(s.Name)) _order.Add(s.Name);
        _states[s.Name] = s;
    }
}
