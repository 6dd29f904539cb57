using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Puts the "My levels" record into the level list: placed before the <see cref="LevelManager"/> on its object,
/// it adds the record before the manager sets its records up and fills it from the home folder's level files after.
/// </summary>
public sealed class MyLevelsRecord : Behaviour, ILevelRecordSource
{
    public Level[] Append(Level[] levels) => MyLevels.Append(levels);

    public void Attach(LevelManager manager) => MyLevels.Attach(manager);
}
