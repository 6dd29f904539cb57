using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tinkerfall.Game;

public sealed partial class LevelDocument
{
    /// <summary>Most undo steps kept; the oldest go first.</summary>
    public const int MaxUndoSteps = 200;

    /// <summary>The file's text as it was after a step, and whether its solution was made on the level as it then stood.</summary>
    private sealed record Snapshot(string Json, bool SolutionCurrent);

    private readonly List<Snapshot> undoSteps = new();
    private readonly List<Snapshot> redoSteps = new();
    private Snapshot? committed;
    private int committedEdits = -1;

    public bool CanUndo => undoSteps.Count > 0 || Edits != committedEdits && committed is not null;

    public bool CanRedo => redoSteps.Count > 0 && Edits == committedEdits;

    /// <summary>
    /// Ends an undo step: every change since the last call becomes one step (the editor calls it once a frame,
    /// so one click, one key or one drag is one step). A document that did not change makes no step.
    /// </summary>
    public void CommitStep()
    {
        if (Edits == committedEdits) return;
        var now = Capture();
        if (committed is not null && committed.Json != now.Json)
        {
            undoSteps.Add(committed);
            if (undoSteps.Count > MaxUndoSteps) undoSteps.RemoveAt(0);
            redoSteps.Clear();
        }
        committed = now;
        committedEdits = Edits;
    }

    /// <summary>Puts the level back as it was before the last step; false when there is none.</summary>
    public bool Undo() => Step(undoSteps, redoSteps);

    /// <summary>Makes the last undone step again; false when there is none (a new change drops what was undone).</summary>
    public bool Redo() => Step(redoSteps, undoSteps);

    private bool Step(List<Snapshot> from, List<Snapshot> to)
    {
        CommitStep();
        if (from.Count == 0 || committed is null) return false;
        var target = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(committed);
        Restore(target);
        committed = target;
        committedEdits = Edits;
        return true;
    }

    private Snapshot Capture() => new(root.ToJsonString(), Solution is not null && !SolutionStale);

    private void Restore(Snapshot s)
    {
        var parsed = (JsonObject)JsonNode.Parse(s.Json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 })!;
        root.Clear();
        foreach (var key in parsed.Select(p => p.Key).ToList())
        {
            var value = parsed[key];
            parsed.Remove(key);
            root[key] = value;
        }
        Changed();
        // A solution made on the level as it now stands again is current again; any other is out of date.
        SolutionVersion = root[Solution.Key] is null ? -1 : s.SolutionCurrent ? Version : Version - 1;
    }
}
