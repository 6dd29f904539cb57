namespace Tinkerfall.Game;

/// <summary>One size of nudge: how far and how much each placement of the solution may be moved and turned.</summary>
/// <param name="name">its name in the table ("small", "hint" ...)</param>
/// <param name="distance">largest move in units</param>
/// <param name="degrees">largest turn</param>
/// <param name="radial">the move lies in a disc (the Hint's own test) rather than a square</param>
public sealed record NudgeSize(string name, float distance, float degrees, bool radial = false);

/// <summary>How many trials the lab plays of each kind, and its seed.</summary>
public sealed record LabSettings
{
    /// <summary>Random placements per sub-level.</summary>
    public int RandomTrials { get; init; } = 200;

    /// <summary>Nudged solutions per nudge size.</summary>
    public int NudgeTrials { get; init; } = 40;

    /// <summary>Random placements per inventory slot with one of its items left in the bar.</summary>
    public int WithoutRandomTrials { get; init; } = 60;

    /// <summary>Nudged copies of the solution less one placement, of each of the medium and the wide nudge, besides the exact one.</summary>
    public int WithoutNudgeTrials { get; init; } = 10;

    public ulong Seed { get; init; } = 1;

    /// <summary>The full table's trial counts (the whole game in a few minutes on 8 cores).</summary>
    public static LabSettings Full => new();

    /// <summary>The counts the test gate plays on every build: the same rules on fewer trials.</summary>
    /// <remarks>Thirty random runs tell difficulties apart only to about half a point, so the gate's ramp is looser.</remarks>
    public static LabSettings Gate => new() { RandomTrials = 30, NudgeTrials = 20, WithoutRandomTrials = 6, WithoutNudgeTrials = 1, SkipMediumNudge = true, RampMargin = 1.5, Parking = false };

    /// <summary>How far the difficulty may fall from one sub-level to the next of its level.</summary>
    public double RampMargin { get; init; } = QualityRules.RampMargin;

    /// <summary>Whether spare items are dropped on the stars (a figure for the designer, not a rule).</summary>
    public bool Parking { get; init; } = true;

    /// <summary>Leaves the medium nudge out of the robustness runs (no rule reads it; the table shows it).</summary>
    public bool SkipMediumNudge { get; init; }

    /// <summary>The editor's save panel: a level's first figures in a few seconds.</summary>
    public static LabSettings Quick => new() { RandomTrials = 24, NudgeTrials = 8, WithoutRandomTrials = 6, WithoutNudgeTrials = 1 };

    /// <summary>The nudges of the robustness figures; the Hint's own tolerance is added per sub-level.</summary>
    public static readonly NudgeSize[] Nudges =
    [
        new("small", 0.05f, 2f),
        new("medium", 0.1f, 3f),
        new("large", 0.2f, 5f),
    ];

    /// <summary>The large moves of the rest of a solution when one of its items is left out.</summary>
    public static readonly NudgeSize WideNudge = new("wide", 0.6f, 25f);

    /// <summary>The name of the nudge inside the Hint's tolerance.</summary>
    public const string HintNudge = "hint";
}
