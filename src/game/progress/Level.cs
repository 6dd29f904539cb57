namespace Tinkerfall.Game;

/// <summary>The progress record of one level and its file. (Skeleton: the progress work fills it in.)</summary>
public sealed class Level
{
    public string fileName = "";
    public string levelTitle = "";
    public int totalLevels = 1;
    public string[] levelDB = [];
    public int selectedSubLevel;
    public int totalCollectedStars;
    public int unlockedTotalStars;

    public void setup(bool _clearFile, bool _encrypted) { }
    public void createNewFile() { }
    public void readData() { }
    public void saveData() { }
    public void updateStars(int level, int stars) { }
    public void unlock(int level) { }
}
