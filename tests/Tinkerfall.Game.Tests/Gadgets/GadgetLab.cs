using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Gadgets;

/// <summary>
/// A throw-away content folder holding the game's real templates and settings plus the scenes a test writes, and
/// a headless game over it. Scenes name the shipped gadget templates, so the tests exercise the same data the
/// levels use.
/// </summary>
public sealed class GadgetLab : ScratchContent
{
    public GadgetLab() : base("gadgets")
    {
        CopyShipped("templates", "settings", "art", "animations", "audio");
        Scene("empty", """{ "objects": [] }""");
    }

    public HeadlessGame? Game { get; private set; }

    /// <summary>Writes a scene file made of the given objects (JSON object definitions).</summary>
    public GadgetLab Scene(string name, string objectsJson)
    {
        var text = objectsJson.TrimStart().StartsWith('{') && objectsJson.Contains("\"objects\"")
            ? objectsJson
            : $$"""{ "objects": [ {{objectsJson}} ] }""";
        WriteScene(name, text);
        return this;
    }

    /// <summary>Starts a game on this folder and loads <paramref name="scene"/>; no frame has run yet.</summary>
    public HeadlessGame Load(string scene, int width = 1280, int height = 720)
    {
        Game?.Dispose();
        Game = new HeadlessGame(Root, componentAssemblies: [typeof(GameController).Assembly, typeof(GadgetLab).Assembly], width: width, height: height);
        Game.Load(scene);
        return Game;
    }

    public override void Dispose()
    {
        Game?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A game controller already in the given state (as a level's story would leave it). One objective is left open by
    /// default, so that a run is not won (and ended) the moment it starts.
    /// </summary>
    public static string Controller(State state = State.start, int openObjectives = 1) =>
        $$"""{ "id": "Game", "components": [ { "type": "GameController", "state": "{{state}}", "gameObjective": {{openObjectives}} } ] }""";

    /// <summary>A main camera at (x, y), looking at the level.</summary>
    public static string Camera(float x = 0, float y = 0, float size = 5) =>
        $$"""{ "id": "Camera", "position": [{{F(x)}}, {{F(y)}}, -10], "components": [ { "type": "Camera", "orthographicSize": {{F(size)}} } ] }""";

    /// <summary>A static floor whose top is at <paramref name="top"/>, frictionless unless told.</summary>
    public static string Floor(float top = 0, float width = 40, float friction = 0) =>
        $$"""{ "id": "Floor", "position": [0, {{F(top - 0.5f)}}], "components": [ { "type": "BoxCollider", "size": [{{F(width)}}, 1], "friction": {{F(friction)}} } ] }""";

    public static string F(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// Records its body's velocity, angular velocity and angle at every physics step, before the step runs (so entry n is
/// the state after n - 1 steps), and the step in which a solid contact first began.
/// </summary>
public sealed class StepProbe : Behaviour
{
    private Rigidbody? _body;

    public List<Vector2> Velocities { get; } = new();
    public List<float> Spins { get; } = new();
    public List<float> Angles { get; } = new();
    public List<Vector2> Positions { get; } = new();

    /// <summary>The length of each step recorded.</summary>
    public List<float> StepLengths { get; } = new();

    /// <summary>Index into the lists of the first step that ran after the first contact began; -1 before any.</summary>
    public int FirstContactStep { get; private set; } = -1;
    public int Contacts { get; private set; }

    protected internal override void Start() => _body = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        Velocities.Add(_body?.Velocity ?? Vector2.Zero);
        Spins.Add(_body?.AngularVelocity ?? 0);
        Angles.Add(Transform.Angle);
        var p = Transform.Position;
        Positions.Add(new Vector2(p.X, p.Y));
        StepLengths.Add(Time.FixedDeltaTime);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Contacts++;
        if (FirstContactStep < 0) FirstContactStep = Velocities.Count;
    }
}
