namespace Tinkerfall.Platform.Tests.Core;

/// <summary>Writes down, every frame, the frame number, the game time, a falling body's pose and touch 0's phase.</summary>
public sealed class FrameLog : Behaviour
{
    public readonly List<string> lines = new();
    public readonly List<TouchPhase?> phases = new();
    private Rigidbody? _body;

    protected internal override void Start() => _body = GameObject.GetComponent<Rigidbody>();

    protected internal override void Update()
    {
        var p = _body?.Position ?? Vector2.Zero;
        lines.Add($"{Time.FrameCount} {Time.GameTime:R} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(_body?.Angle ?? 0)}");
        phases.Add(Input.TouchCount > 0 ? Input.GetTouch(0).Phase : null);
    }
}

/// <summary>What a host frame runs: one game frame, or several back to back when fast-forwarding; and the game's own finger.</summary>
public sealed class HostFrameTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    private HeadlessGame Start()
    {
        _content.Scene("fall", """
            { "objects": [
              { "id": "Ground", "components": [ { "type": "EdgeCollider", "points": [[-10, 0], [10, -1]] } ] },
              { "id": "Box", "position": [0, 3], "rotation": 20,
                "components": [ { "type": "Rigidbody" }, { "type": "BoxCollider", "size": [1, 0.5] }, { "type": "FrameLog" } ] } ] }
            """);
        var game = _content.Game();
        game.Load("fall");
        game.With(() => Time.FixedDeltaTime = 0.013333f);
        return game;
    }

    private static FrameLog Log(HeadlessGame game) => game.Get("Box").GetComponent<FrameLog>()!;

    [Fact]
    public void Four_game_frames_per_host_frame_are_the_very_frames_of_normal_speed()
    {
        using var normal = Start();
        normal.Frames(240);

        using var fast = Start();
        fast.Frames(20);
        fast.Runtime.FramesPerHostFrame = 4;
        fast.Frames(55);

        Assert.Equal(240, fast.With(() => Time.FrameCount));
        Assert.Equal(Log(normal).lines, Log(fast).lines);
        // Something fell and turned, so the comparison says something.
        Assert.NotEqual(Log(normal).lines[0].Split(' ')[3], Log(normal).lines[^1].Split(' ')[3]);
    }

    [Fact]
    public void A_finger_pressed_during_fast_forward_begins_once_and_ends_once()
    {
        using var game = Start();
        game.Runtime.FramesPerHostFrame = 4;
        game.Press(new Vector2(100, 100));
        game.Frames(2);
        game.Release();
        var phases = Log(game).phases;
        Assert.Equal(16, phases.Count);
        Assert.Equal(1, phases.Count(p => p == TouchPhase.Began));
        Assert.Equal(1, phases.Count(p => p == TouchPhase.Ended));
        Assert.Equal(TouchPhase.Began, phases[0]);
        Assert.Equal(TouchPhase.Ended, phases[12]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-4)]
    public void Frames_per_host_frame_outside_one_to_eight_are_refused(int frames)
    {
        using var game = Start();
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Runtime.FramesPerHostFrame = frames);
        Assert.Equal(1, game.Runtime.FramesPerHostFrame);
    }

    [Fact]
    public void While_the_game_holds_its_own_finger_the_machine_finger_is_ignored_until_it_is_given_back()
    {
        using var game = Start();
        var injected = game.Runtime.InjectedTouch;
        injected.Take();
        game.Host.SetFinger(0, new Vector2(500, 500));
        game.Frame();
        Assert.Equal(0, game.With(() => Input.TouchCount));

        injected.Down(new Vector2(10, 20));
        game.Frame();
        var touch = game.With(() => Input.GetTouch(0));
        Assert.Equal((TouchPhase.Began, new Vector2(10, 20)), (touch.Phase, touch.Position));
        Assert.Equal(new Vector2(10, 20), game.With(() => Input.PointerPosition));

        injected.MoveTo(new Vector2(30, 40));
        game.Frame();
        Assert.Equal(TouchPhase.Moved, game.With(() => Input.GetTouch(0).Phase));

        injected.Up();
        game.Frame();
        Assert.Equal(TouchPhase.Ended, game.With(() => Input.GetTouch(0).Phase));

        injected.GiveBack();
        game.Frame();
        touch = game.With(() => Input.GetTouch(0));
        Assert.Equal((TouchPhase.Began, new Vector2(500, 500)), (touch.Phase, touch.Position));
    }
}
