using System.Collections;

namespace Tinkerfall.Platform.Tests.Core;

/// <summary>Writes every lifecycle call it gets into one shared journal.</summary>
public sealed class Recorder : Behaviour
{
    [ThreadStatic] private static List<string>? t_journal;
    public static List<string> Journal => t_journal ??= new List<string>();

    public string tag = "";
    public bool logUpdates = true;

    private string Tag => tag.Length > 0 ? tag : GameObject.Name;

    protected internal override void OnCreate() => Journal.Add($"create {Tag}");
    protected internal override void OnEnable() => Journal.Add($"enable {Tag}");
    protected internal override void OnDisable() => Journal.Add($"disable {Tag}");
    protected internal override void Start() => Journal.Add($"start {Tag}");
    protected internal override void Update() { if (logUpdates) Journal.Add($"update {Tag}"); }
    protected internal override void LateUpdate() { if (logUpdates) Journal.Add($"late {Tag}"); }
    protected internal override void OnDestroy() => Journal.Add($"destroy {Tag}");
}

/// <summary>Counts physics steps per frame.</summary>
public sealed class StepCounter : Behaviour
{
    public int steps;
    protected internal override void FixedUpdate() => steps++;
}

/// <summary>A run-long controller following the shared-instance rule.</summary>
public sealed class SharedThing : Behaviour
{
    private static readonly SharedInstance<SharedThing> Shared = new();
    public static SharedThing? s { get => Shared.Value; set => Shared.Value = value; }
    public int marker;
    protected internal override void OnCreate() => Shared.Claim(this);
}

/// <summary>Settings of every kind a scene file can give.</summary>
public sealed class Settings : Behaviour
{
    public enum Mode { First, Second }

    public int number;
    public float ratio;
    public string text = "";
    public bool flag;
    public Mode mode;
    public Vector2 point;
    public Color tint = Color.White;
    public GameObject? other;
    public Recorder? recorder;
    public GameObject? template;
    public List<GameObject> list = new();
    public Entry[] entries = [];

    public sealed class Entry
    {
        public string name = "";
        public List<int> values = new();
    }
}

/// <summary>Starts routines that wait game time and log when they resume.</summary>
public sealed class Waiter : Behaviour
{
    public readonly List<double> resumedAt = new();

    public IEnumerator WaitTwice(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        resumedAt.Add(Time.GameTime);
        yield return new WaitForSeconds(seconds);
        resumedAt.Add(Time.GameTime);
    }

    public IEnumerator EveryFrame(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            resumedAt.Add(Time.FrameCount);
            yield return null;
        }
    }
}
