using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Monkey;

/// <summary>
/// A player with no idea what the game is: presses, drags, releases, a second finger, the back key, clicks on
/// whatever button is showing, the wheel, the window squeezed to nothing and long stalls, all drawn from one seed.
/// The run goes from scene to scene in chunks (the first scene with its chooser, the menu, every other registered
/// scene, some of them won first so the win panel is up), each entered through the scene controller and its
/// loading overlay, and every frame is checked. The same seed gives the same run, frame for frame.
/// </summary>
public sealed partial class Monkey
{
    /// <summary>Frames of one chunk: one scene visited, with the random play that follows.</summary>
    public const int ChunkFrames = 2_500;

    private readonly HeadlessGame _game;
    private readonly Random _random;
    private readonly List<string> _recent = new();
    private readonly int _width;
    private readonly int _height;
    private int _chunk;
    private long _chunkEnd;
    private string _target = "";
    private long _awaySince;

    /// <summary>Frames the monkey may wander off the chunk's scene before it goes back.</summary>
    private const int ReturnAfterFrames = 400;

    /// <param name="lane">which of the run's independent lanes this is: lane 0 of a seed plays as a run of one lane does</param>
    /// <param name="firstChunk">the chunk of the scene tour this monkey starts with</param>
    public Monkey(HeadlessGame game, ulong seed, int lane = 0, int firstChunk = 0)
    {
        _game = game;
        _random = new Random(Seeds.For(seed, lane));
        _chunk = firstChunk;
        _width = game.Host.ScreenWidth;
        _height = game.Host.ScreenHeight;
    }

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    /// <summary>What the monkey did last, for the failure message.</summary>
    public IReadOnlyList<string> Recent => _recent;

    /// <summary>Frames each scene was visited for, and wins reached.</summary>
    public Dictionary<string, long> FramesPerScene { get; } = new();

    public int Wins { get; private set; }

    /// <summary>Time spent in the game's frames and in the checks (stopwatch ticks).</summary>
    public long FrameTicks { get; private set; }
    public long CheckTicks { get; private set; }

    /// <summary>Set when an invariant broke: the fault and the frame.</summary>
    public string? Fault { get; private set; }

    /// <summary>Runs until <paramref name="until"/> frames have run in all, or a check fails.</summary>
    public void RunTo(long until)
    {
        while (Frame < until && Fault is null)
        {
            if (Frame >= _chunkEnd)
            {
                EnterNextScene();
                _chunkEnd = Frame + ChunkFrames;
            }
            Act();
            // Random clicks soon lead back to the menu; a chunk belongs to its scene, so the monkey returns to it.
            if (_game.Runtime.Scenes.Active.Name == _target || _game.Runtime.Scenes.IsLoading) _awaySince = Frame;
            else if (Frame - _awaySince > ReturnAfterFrames && _chunkEnd - Frame > ReturnAfterFrames)
            {
                Note($"back to '{_target}'");
                Load(_target);
                _awaySince = Frame;
            }
        }
    }

    /// <summary>Loads <paramref name="scene"/> through the scene controller and lets it settle (a fixed point to measure memory at).</summary>
    public void Visit(string scene, int settleFrames = 120)
    {
        ReleaseAll();
        Note($"visit '{scene}'");
        Load(scene);
        for (var i = 0; i < settleFrames; i++) Step();
    }

    /// <summary>The scenes in visiting order: first, menu, then every other registered scene.</summary>
    private List<string> Tour() => Tour(_game.Runtime.Scenes.Registry);

    /// <summary>The scenes in visiting order: first, menu, then every other registered scene.</summary>
    public static List<string> Tour(SceneRegistry registry)
    {
        var rest = registry.Files.Keys.Where(n => n != registry.FirstScene && n != "menu").Order(StringComparer.Ordinal);
        return [registry.FirstScene, "menu", .. rest];
    }

    private void EnterNextScene()
    {
        var tour = Tour();
        var scene = _target = tour[_chunk % tour.Count];
        var lap = _chunk / tour.Count;
        _chunk++;
        Note($"chunk {_chunk}: enter '{scene}'");
        if (scene == _game.Runtime.Scenes.Registry.FirstScene && lap % 2 == 0)
        {
            // Without a language the first scene shows its chooser again.
            _game.Runtime.Preferences.DeleteKey("Language");
        }
        Load(scene);
        // Every other lap of a level is won first, so the monkey also plays on the win panel.
        if (lap % 2 == 1 && _game.Runtime.Scenes.Active.Name == scene && _game.Runtime.Scenes.Active.Extras.ContainsKey("solution"))
            WinWithSolution();
    }

    /// <summary>Starts loading through the scene controller (or the loader itself before one exists), with random input while it loads.</summary>
    private void Load(string scene)
    {
        _game.With(() =>
        {
            if (LevelManager.s is { } manager && scene.Split('_') is [var l, var sub] && int.TryParse(l, out var level) && int.TryParse(sub, out var subLevel))
            {
                manager.selectedLevel = Math.Clamp(level - 1, 0, Math.Max(0, manager.levels.Length - 1));
                if (manager.selected is { } record) record.selectedSubLevel = subLevel - 1;
            }
            if (SceneController.s is { isLoading: false } controller) controller.loadLevel(scene);
            else if (!_game.Runtime.Scenes.IsLoading) _game.Runtime.Scenes.LoadAsync(scene);
        });
        // Random input goes on while the overlay is up: the loading screen is a scene state like any other.
        for (var i = 0; i < 600 && (_game.Runtime.Scenes.IsLoading || _game.With(() => SceneController.s?.isLoading ?? false)); i++)
        {
            if (_random.Next(3) == 0) Tap(RandomPoint());
            else Step();
        }
    }

    private void WinWithSolution()
    {
        var start = _game.Runtime.Clock.FrameCount;
        SolutionResult result;
        try
        {
            var solution = _game.With(() => Solution.Of(_game.Runtime.Scenes.Active));
            result = new SolutionPlayer(new CheckedDriver(this)).Play(solution);
        }
        catch (Exception e) when (e is not MonkeyFault)
        {
            Fail($"playing the solution of '{_game.Runtime.Scenes.Active.Name}' threw {e}");
            return;
        }
        Note($"solution of '{_game.Runtime.Scenes.Active.Name}': {(result.won ? $"won, {result.stars} stars" : "not won: " + result.failure)} in {_game.Runtime.Clock.FrameCount - start} frames");
        if (result.won) Wins++;
    }

    /// <summary>How often each kind of action was taken ("tap", "click", "drag", "back key", "a 2 s frame", "screen" ...).</summary>
    public Dictionary<string, int> Actions { get; } = new();

    internal void Note(string what)
    {
        var kind = what.StartsWith("chunk", StringComparison.Ordinal) ? "chunk" : what.Split(' ')[0] switch
        {
            "a" => "2 s frame",
            "back" => what.StartsWith("back key", StringComparison.Ordinal) ? "back key" : "return to the chunk's scene",
            "drag" when what.EndsWith("second finger", StringComparison.Ordinal) => "drag with a second finger",
            var first => first,
        };
        Actions[kind] = Actions.GetValueOrDefault(kind) + 1;
        _recent.Add($"frame {Frame}: {what}");
        if (_recent.Count > 12) _recent.RemoveAt(0);
    }

    internal void Fail(string fault)
    {
        Fault ??= $"frame {Frame} in '{_game.Runtime.Scenes.Active.Name}': {fault}";
    }
}

/// <summary>Stops a solution being played when a check failed inside it.</summary>
public sealed class MonkeyFault(string message) : Exception(message);
