namespace Tinkerfall.Game;

/// <summary>The state of the sub-level being played.</summary>
public enum State
{
    /// <summary>The story is being shown; nothing can be placed or played.</summary>
    intro = 0,
    /// <summary>Placing: the player arranges items; physics objects are held at their recorded poses.</summary>
    start = 1,
    /// <summary>The simulation runs; objectives and stars count.</summary>
    play = 2,
    pausedFromStart = 3,
    pausedFromPlay = 4,
    /// <summary>Defined, never entered.</summary>
    reset = 5,
    /// <summary>Won: the win panel is shown.</summary>
    end = 6,
}
