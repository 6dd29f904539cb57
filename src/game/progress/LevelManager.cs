using SimpleXOREncryption;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Owns every level's progress record for the whole run, and carries the player's choice of level from the menu
/// into the level scene. The first instance created survives scene loads and becomes <see cref="s"/>; one brought
/// by a later scene removes its own object at once. The records are set up once per run, when the shared instance
/// is created, before any object's first frame.
/// </summary>
public sealed class LevelManager : Behaviour
{
    private static readonly SharedInstance<LevelManager> Shared = new();
    public static LevelManager? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>Recreate every progress file, erasing all progress, each time the game starts.</summary>
    public bool clearFile;
    /// <summary>Store the progress files scrambled.</summary>
    public bool encrypted;
    /// <summary>
    /// The scrambling key for this run (only its low 16 bits count). It must be the same for writing and reading,
    /// so changing it makes scrambled files written before unreadable (they are then kept aside as .bad).
    /// </summary>
    public int scrambleKey = EncryptorDecryptor.DEFAULT_KEY;
    /// <summary>Index into <see cref="levels"/> of the level chosen in the menu.</summary>
    public int selectedLevel;
    /// <summary>One record per level, in level order (level number = index + 1).</summary>
    public Level[] levels = [];

    protected override void OnCreate()
    {
        selectedLevel = 0;
        if (Shared.Claim(this)) setup();
    }

    /// <summary>Sets up every record in order with this manager's flags.</summary>
    public void setup()
    {
        if (EncryptorDecryptor.IsSafeKey(scrambleKey))
        {
            EncryptorDecryptor.key = scrambleKey;
        }
        else
        {
            Log.Error($"LevelManager on '{GameObject.Name}': scrambleKey 0x{scrambleKey & 0xFFFF:x4} would turn progress text into characters a file cannot keep; using 0x{EncryptorDecryptor.DEFAULT_KEY:x4}");
            EncryptorDecryptor.key = EncryptorDecryptor.DEFAULT_KEY;
        }
        // Components beside the manager may bring records of their own (the player's levels); they must stand
        // before it on the object, so they exist when it is created.
        var sources = GameObject.GetComponents<ILevelRecordSource>();
        foreach (var source in sources) levels = source.Append(levels);
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            if (level is null)
            {
                levels[i] = level = new Level();
                level.Refuse($"levels[{i}] of the LevelManager on '{GameObject.Name}' is empty");
                continue;
            }
            // Two levels sharing a file would overwrite each other's progress.
            if (DataFiles.IsPlainFileName(level.fileName) && !names.Add(level.fileName))
                level.Refuse($"its file name '{level.fileName}' is already used by an earlier level");
            else level.setup(clearFile, encrypted);
        }
        foreach (var source in sources) source.Attach(this);
    }

    /// <summary>
    /// The stars of the shipped levels, which open the later ones. The stars of a record that does not count toward
    /// the unlocks (My levels) are left out: a player must not open the Garden by making levels of their own and winning them.
    /// </summary>
    public int getTotalCollectedStars()
    {
        var total = 0;
        foreach (var level in levels)
            if (level is { countsTowardUnlocks: true }) total += level.totalCollectedStars;
        return total;
    }

    /// <summary>The most stars the shipped levels hold: three for each of their sub-levels.</summary>
    public int getTotalPossibleStars()
    {
        var total = 0;
        foreach (var level in levels)
            if (level is { countsTowardUnlocks: true }) total += 3 * level.totalLevels;
        return total;
    }

    /// <summary>The record of the selected level; null when <see cref="selectedLevel"/> is out of range.</summary>
    public Level? selected => selectedLevel >= 0 && selectedLevel < levels.Length ? levels[selectedLevel] : null;
}
