using Tinkerfall.Platform.Tests.Core;

namespace Tinkerfall.Platform.Tests.Physics;

/// <summary>A headless run with an empty scene, one physics step per frame, and helpers that build bodies in code.</summary>
public sealed class PhysicsScene : IDisposable
{
    private readonly TestContent _content;

    public PhysicsScene(Action<TestContent>? files = null, float step = 1f / 60f)
    {
        _content = new TestContent();
        files?.Invoke(_content);
        Game = _content.Game();
        Game.Load("empty");
        Game.With(() => Time.FixedDeltaTime = step);
    }

    public HeadlessGame Game { get; }

    public T With<T>(Func<T> f) => Game.With(f);
    public void With(Action a) => Game.With(a);

    /// <summary>Runs <paramref name="n"/> frames of one physics step each.</summary>
    public void Steps(int n) => Game.Frames(n);

    public GameObject Box(string name, Vector2 at, Vector2 size, BodyType? body = null, bool trigger = false, int layer = 0) => With(() =>
    {
        var o = GameObject.Create(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(at, 0);
        if (body is { } type) o.AddComponent<Rigidbody>().Type = type;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    });

    public GameObject Ball(string name, Vector2 at, float radius, BodyType? body = BodyType.Dynamic, bool trigger = false, int layer = 0) => With(() =>
    {
        var o = GameObject.Create(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(at, 0);
        if (body is { } type) o.AddComponent<Rigidbody>().Type = type;
        var c = o.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    });

    public void Dispose()
    {
        Game.Dispose();
        _content.Dispose();
    }
}

/// <summary>Writes down every physics event its object gets, as "kind other".</summary>
public sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> EnterVelocities = new();

    public int Count(string kind, string other) => Events.Count(e => e == $"{kind} {other}");
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + " ", StringComparison.Ordinal));

    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add($"collision-enter {c.GameObject.Name}");
        EnterVelocities.Add(c.OtherVelocity);
    }

    protected internal override void OnCollisionStay(Collision c) => Events.Add($"collision-stay {c.GameObject.Name}");
    protected internal override void OnCollisionExit(Collision c) => Events.Add($"collision-exit {c.GameObject.Name}");
    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"trigger-enter {other.GameObject.Name}");
    protected internal override void OnTriggerStay(Collider other) => Events.Add($"trigger-stay {other.GameObject.Name}");
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"trigger-exit {other.GameObject.Name}");
    protected internal override void OnPointerDown() => Events.Add("pointer-down");
    protected internal override void OnPointerUp() => Events.Add("pointer-up");
    protected internal override void OnPointerExit() => Events.Add("pointer-exit");
}
