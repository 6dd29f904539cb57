using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Rides along in the editor's recording run: the level is played as the player will play it, through the
/// real inventory bar, drag, handle and Play button. It notes each item taken out of a slot, in the order they
/// come out, and when Play is pressed it writes down where every one still in the level is and how it is
/// turned. Stop and another Play write them down again. The win takes that list, with the stars the win
/// stores, back to the editor as the level's solution; the "Editor" button goes back without one.
/// </summary>
/// <remarks>
/// The recorder must be the first object of the run, so that the level manager's choice of level is put aside
/// before the game controller reads it: the recording's win must not write anyone's progress.
/// </remarks>
public sealed class SolutionRecorder : Behaviour
{
    public const string TEMPLATE = "editor/recorder";

    /// <summary>Shows what has been recorded so far (scene data; optional).</summary>
    public Label? info;

    /// <summary>False for a test run: the win is reported, and the level's solution stays as it was.</summary>
    public bool recording = true;

    private readonly List<(GameObject item, int slot)> taken = new();
    private List<SolutionPlacement> atPlay = new();
    private State? lastState;
    private bool finished;

    /// <summary>The placements written down at the last Play.</summary>
    public IReadOnlyList<SolutionPlacement> Placements => atPlay;

    protected override void OnCreate()
    {
        var session = EditorSession.Current;
        if (LevelManager.s is { } manager)
        {
            session.savedSelectedLevel ??= manager.selectedLevel;
            manager.selectedLevel = -1;
        }
    }

    protected override void OnDestroy()
    {
        var session = EditorSession.Current;
        if (session.savedSelectedLevel is { } saved && LevelManager.s is { } manager) manager.selectedLevel = saved;
        session.savedSelectedLevel = null;
    }

    protected override void Update()
    {
        if (finished || GameController.s is not { } game) return;
        if (game.state == State.start) NoteTakenItems();
        if (game.state == State.play && lastState != State.play) WriteDownPlacements();
        lastState = game.state;
        if (game.state == State.end && game.IsWon) Finish(game);
        else if (info is not null && !recording) info.Text = Texts.Pick("Test run: nothing is recorded. Press Play; Editor goes back.");
        else if (info is not null) info.Text = Texts.Format("Recording: {0} item(s) out. Place them and press Play; the win is kept as the solution.", taken.Count(t => !t.item.IsDestroyed));
    }

    private void NoteTakenItems()
    {
        foreach (var root in Runtime.Current.Scenes.Active.Roots)
        {
            if (root.IsDestroyed || root.GetComponent<ObjectStatus>() is not { itemNo: >= 0 } status) continue;
            if (taken.Any(t => ReferenceEquals(t.item, root))) continue;
            taken.Add((root, status.itemNo));
        }
    }

    private void WriteDownPlacements()
    {
        atPlay = taken
            .Where(t => !t.item.IsDestroyed && t.item.ActiveInHierarchy)
            .Select(t =>
            {
                var p = t.item.Transform.Position;
                return new SolutionPlacement(t.slot, Round(p.X, 1000f), Round(p.Y, 1000f), Round(Wrap(t.item.Transform.EulerZ), 10f));
            })
            .ToList();
    }

    private void Finish(GameController game)
    {
        finished = true;
        var stars = Math.Min(3, game.totalStars);
        var session = EditorSession.Current;
        if (!recording)
        {
            session.message = $"Test run won with {stars} star{(stars == 1 ? "" : "s")}; the solution was not changed (Record keeps a win).";
            EditorController.Load(EditorSession.EDITOR_SCENE);
            return;
        }
        session.Document.SetSolution(new Solution(atPlay.ToList(), stars));
        session.message = $"Solution recorded: {atPlay.Count} placement{(atPlay.Count == 1 ? "" : "s")}, {stars} star{(stars == 1 ? "" : "s")}. Press Save to check and keep the level.";
        EditorController.Load(EditorSession.EDITOR_SCENE);
    }

    /// <summary>The "Editor" button: back to the editor, keeping the solution it had.</summary>
    public void BackToEditor()
    {
        if (finished) return;
        finished = true;
        EditorSession.Current.message = "Recording stopped: the solution was not changed.";
        EditorController.Load(EditorSession.EDITOR_SCENE);
    }

    private static float Round(float v, float k) => MathF.Round(v * k) / k;

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
