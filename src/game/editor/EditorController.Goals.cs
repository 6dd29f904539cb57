using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class EditorController
{
    public const string REACH_MEANS = "must reach a target area (the net of a basket): the level is won once it touches one";
    public const string REMOVED_MEANS = "must be removed (popped, broken or carried off) during the run";
    public const string NO_GOAL = "has no goal";

    /// <summary>The next press on an object chooses the target the selection must reach.</summary>
    public bool ChoosingTarget { get; private set; }

    /// <summary>What an objective asks, in the words the editor shows.</summary>
    public static string Meaning(ObjectStatus.Objective kind) => kind switch
    {
        ObjectStatus.Objective.shift => REACH_MEANS,
        ObjectStatus.Objective.disable => REMOVED_MEANS,
        _ => NO_GOAL,
    };

    /// <summary>The Goal button: steps the selection's goal on (none, must reach a target, must be removed) and says what it means.</summary>
    public void ToggleObjective()
    {
        if (Selected is not { } def || ViewOf(def) is not { } view)
        {
            Say("Select the object the goal is for first (the ball that must land in the basket).");
            return;
        }
        if (view.GetComponent<ObjectStatus>() is { } st) SetGoal(def, (ObjectStatus.Objective)(((int)st.objective + 1) % 3));
        else if (view.GetComponent<GameObjective>() is { } goal)
        {
            goal.objective = (GameObjective.Objective)(((int)goal.objective + 1) % 3);
            Document.SetSetting(def, nameof(GameObjective), nameof(GameObjective.objective), SettingCodec.Encode(goal.objective, typeof(GameObjective.Objective)));
            Say($"{LevelDocument.IdOf(def)}: goal area {goal.objective}.");
            RefreshAll();
        }
        else Say($"{LevelDocument.IdOf(def)} cannot have a goal: only a puzzle object (a ball, a box, a balloon...) can.");
    }

    /// <summary>Sets the goal of a puzzle object and says what it means, with a warning when it can never be met.</summary>
    public void SetGoal(JsonObject def, ObjectStatus.Objective kind)
    {
        if (ViewOf(def)?.GetComponent<ObjectStatus>() is not { } st) return;
        st.objective = kind;
        Document.SetSetting(def, nameof(ObjectStatus), nameof(ObjectStatus.objective), SettingCodec.Encode(kind, typeof(ObjectStatus.Objective)));
        var problem = GoalProblem(def);
        Say($"{LevelDocument.IdOf(def)} {Meaning(kind)}." + (problem is null ? "" : " Warning: " + problem));
        RefreshAll();
    }

    /// <summary>The Target button: the selection must reach a target, and the next object pressed is the one it must reach.</summary>
    public void BeginChoosingTarget()
    {
        if (Selected is not { } def || ViewOf(def)?.GetComponent<ObjectStatus>() is null)
        {
            Say("Select the object that must arrive (the ball), then press Target and click where it must go (the basket).");
            return;
        }
        ChoosingTarget = true;
        Say($"Click the object {LevelDocument.IdOf(def)} must reach (a basket), or Escape.");
    }

    /// <summary>Makes the selection's goal reaching <paramref name="target"/>'s target area; refused when it has none.</summary>
    public void ChooseTarget(JsonObject? target)
    {
        ChoosingTarget = false;
        if (Selected is not { } def) return;
        if (target is null || ReferenceEquals(target, def) || ViewOf(target) is not { } view || !HasTargetArea(view))
        {
            var name = target is null ? "Nothing" : LevelDocument.IdOf(target);
            Say($"{name} has no target area to reach: choose a basket (or another object with a net).");
            return;
        }
        SetGoal(def, ObjectStatus.Objective.shift);
        if (GoalProblem(def) is null) Say($"{LevelDocument.IdOf(def)} must reach {LevelDocument.IdOf(target)}: the level is won once it touches its target area (any target area counts).");
    }

    /// <summary>Why the object's goal can never be met, or null.</summary>
    public string? GoalProblem(JsonObject def)
    {
        if (ViewOf(def) is not { } view || view.GetComponent<ObjectStatus>() is not { objective: ObjectStatus.Objective.shift }) return null;
        if (previews.Any(p => !ReferenceEquals(p.def, def) && HasTargetArea(p.view))) return null;
        var id = LevelDocument.IdOf(def);
        return HasTargetArea(view)
            ? $"{id} holds a target area itself, so it can never reach one. Give the goal to the object that must arrive (the ball) and choose {id} as its target."
            : $"{id} must reach a target area, but the level has none: place a basket.";
    }

    /// <summary>Every goal of the level that can never be met, one line each.</summary>
    public IReadOnlyList<string> GoalProblems() => previews.Select(p => GoalProblem(p.def)).OfType<string>().ToList();

    /// <summary>The object (or a part of it) has a collider on the target layer: what a "reach" goal touches.</summary>
    public static bool HasTargetArea(GameObject view) =>
        view.GetComponentsInChildren<Collider>(includeInactive: true).Any(c => c.GameObject.Layer == ObjectStatus.TargetLayer);
}
