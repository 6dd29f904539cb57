using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Owns every level's progress record for the whole run. (Skeleton: the progress work fills it in.)</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? s;

    public bool clearFile;
    public bool encrypted;
    public int selectedLevel;
    public Level[] levels = [];

    public void setup() { }
    public int getTotalCollectedStars() => 0;
}
