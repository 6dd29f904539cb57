using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A component beside the <see cref="LevelManager"/> that brings records of its own (the player's own levels do):
/// the manager adds them before it sets up its records, and hands itself over once every record is set up. The
/// progress store knows nothing more of what they are.
/// </summary>
public interface ILevelRecordSource
{
    /// <summary>The levels with this source's records added (or as they are, when it has none to add).</summary>
    Level[] Append(Level[] levels);

    /// <summary>Called once the manager's records, this source's among them, are set up.</summary>
    void Attach(LevelManager manager);
}
