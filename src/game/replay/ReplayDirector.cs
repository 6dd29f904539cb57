using System.Collections;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Keeps the placements of every won run of the sub-level (<see cref="ReplayStore"/>, best stars) and plays a
/// kept replay back when the level was loaded for one (<see cref="ReplayRequest"/>). Playing back goes through
/// the real input path: the director holds the game's own finger (<see cref="InjectedTouch"/>) and presses the
/// inventory slots, drags, turns the handle and presses Play as a player would, so every rule of the set-up
/// applies. Once the run has started the finger is given back to the player.
/// </summary>
/// <remarks>
/// The steps run at the start of each frame's updates: what a step does to the finger is seen by the next
/// frame's input and handled after that frame's updates, so each step looks at the outcome two frames later.
/// A step the game does not take as expected stops the replay with one log line; the player carries on.
/// </remarks>
public sealed partial class ReplayDirector : Behaviour
{
    private static readonly SharedInstance<ReplayDirector> Shared = new();
    public static ReplayDirector? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>Screen pixels the finger moves per frame while dragging.</summary>
    public float dragPixelsPerFrame = 24f;
    /// <summary>Degrees swept per frame while turning the handle.</summary>
    public float turnDegreesPerFrame = 4f;
    /// <summary>Most seconds a step waits for the game to react (paused time does not count).</summary>
    public float stepSeconds = 3f;
    /// <summary>Most seconds the replay waits for the story to end.</summary>
    public float storySeconds = 60f;

    private readonly StepRunner runner = new();
    private string? failure;
    private InputController? input;
    private Replay? captured;
    private bool offered;
    private State lastState;

    /// <summary>A replay is moving the finger now.</summary>
    public bool isPlaying => runner.isRunning;

    /// <summary>Why the last replay stopped early, or null.</summary>
    public string? lastFailure { get; private set; }

    /// <summary>The last replay pressed Play after all its steps.</summary>
    public bool lastCompleted { get; private set; }

    private string sceneName => GameObject.Scene?.Name ?? "";

    private static InjectedTouch finger => Runtime.Current.InjectedTouch;

    protected override void OnCreate() => s = this;

    protected override void Start()
    {
        foreach (var o in GameObject.Scene!.AllObjects())
            if (o.GetComponent<InputController>() is { } c) input = c;
        lastState = GameController.s?.state ?? State.intro;
        // Undo and redo wait while a replay moves the items.
        PlacementHistory.s?.busyWhile.Add(() => isPlaying);
        if (ReplayRequest.Take(sceneName))
        {
            if (ReplayStore.current.Get(sceneName) is { } replay) play(replay);
            else Log.Warn($"no replay is kept for '{sceneName}'; the level plays normally");
        }
        ShowLabel();
    }

    protected override void Update()
    {
        KeepWonRuns();
        if (runner.isRunning) runner.Tick();
        ShowLabel();
    }

    /// <summary>Plays <paramref name="replay"/> from the set-up on.</summary>
    public void play(Replay replay)
    {
        failure = null;
        lastFailure = null;
        lastCompleted = false;
        finger.Take();
        runner.start(Run(replay));
        Log.Info($"replay of '{sceneName}': {replay}");
    }

    /// <summary>Stops a replay under way and gives the finger back.</summary>
    public void stop()
    {
        if (!runner.isRunning) return;
        runner.stop();
        finger.GiveBack();
    }

    protected override void OnDisable() => stop();

    /// <summary>The placements of the run as it starts; stored with its stars when it is won.</summary>
    private void KeepWonRuns()
    {
        var game = GameController.s;
        if (game is null) return;
        var state = game.state;
        if (state == State.play && lastState == State.start && PlacementHistory.s is { } history)
        {
            captured = Replay.FromHistory(history.steps, history.PlacedItems(), 0);
            offered = false;
        }
        if (state == State.end && captured is not null && !offered)
        {
            offered = true;
            ReplayStore.current.Offer(sceneName, captured with { stars = Math.Clamp(game.totalStars, 0, 3) });
        }
        lastState = state;
    }

    /// <summary>The director's own object is the banner that says a replay is playing: shown by scale while it does.</summary>
    private void ShowLabel()
    {
        var scale = runner.isRunning ? Vector3.One : Vector3.Zero;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    private IEnumerator Run(Replay replay)
    {
        yield return Until(() => GameController.s is { state: State.start }, storySeconds, "the level never reached the set-up");
        var takes = new List<GameObject>();
        for (var i = 0; i < replay.steps.Count && failure is null; i++)
        {
            yield return Perform(replay.steps[i], takes);
            if (failure is not null) failure = $"step {i + 1} ({replay.steps[i]}): {failure}";
        }
        if (failure is null) yield return PressPlay();
        Finish();
    }

    private void Finish()
    {
        finger.GiveBack();
        lastFailure = failure;
        lastCompleted = failure is null;
        if (failure is not null) Log.Warn($"replay of '{sceneName}' stopped at {failure}; the player carries on");
    }

    /// <summary>Waits until <paramref name="condition"/> holds; after <paramref name="seconds"/> (not counting paused time) the replay fails with <paramref name="what"/>.</summary>
    private IEnumerator Until(Func<bool> condition, float seconds, string what)
    {
        var waited = 0f;
        while (!condition())
        {
            if (waited > seconds)
            {
                failure = what;
                yield break;
            }
            if (GameController.s is not { state: State.pausedFromStart or State.pausedFromPlay }) waited += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    private static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }
}
