using SimpleXOREncryption;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The progress record of one level: which sub-levels are unlocked and the best star count of each, kept in
/// <see cref="levelDB"/> (one "flag stars" line per sub-level) and in the level's own file in the data folder.
/// Sub-levels are indices from 0 here. The file is read once, at <see cref="setup"/>, and rewritten whole by
/// <see cref="createNewFile"/> and every <see cref="unlock"/>; an unlocked line never locks again and a stored star
/// count never goes down.
/// </summary>
/// <remarks>
/// What the file cannot give is handled without losing what it holds: a file that cannot be read or holds a line
/// that does not parse is kept aside as NAME.bad and the level keeps the lines that still read (or starts from its
/// initial content when none does), filled out to the level's length; a file longer than
/// <see cref="ProgressStore.READ_CAP"/> is read only that far and handled the same way; a link, a folder or a special
/// file in the file's place is set aside unread (what a link points to is never touched) and the level starts over; a
/// <see cref="fileName"/> that is not a plain file name is refused and that level lives in memory for the run; a
/// folder that cannot be written keeps progress in memory for the run. Each case writes one log line.
/// </remarks>
public sealed class Level
{
    private bool clearFile;
    private bool encrypted;

    /// <summary>Name of this level's progress file inside the data folder; each level needs its own.</summary>
    public string fileName = "";
    /// <summary>Shown in the level list and above the sub-level grid.</summary>
    public string levelTitle = "";
    /// <summary>Number of sub-levels in this level.</summary>
    public int totalLevels = 1;
    /// <summary>Working copy of the file, one line per sub-level.</summary>
    public string[] levelDB = [];
    /// <summary>The sub-level chosen to play (set by the menus, read in the level scene).</summary>
    public int selectedSubLevel;
    /// <summary>Sum of the best star counts in <see cref="levelDB"/>.</summary>
    public int totalCollectedStars;
    /// <summary>Stars over all levels needed before this level opens in the level list.</summary>
    public int unlockedTotalStars;

    /// <summary>A name each sub-level's card shows above its number (a player's level: its file's name); null for none.</summary>
    public string?[]? SubLevelNames { get; set; }

    /// <summary>Why each sub-level cannot be played (its card is marked, its load refused); null entries can be played.</summary>
    public string?[]? SubLevelProblems { get; set; }

    /// <summary>Its stars count toward opening the later levels (a player's own levels do not).</summary>
    public bool countsTowardUnlocks = true;

    private string persistentFilePath = "";

    // The stored (possibly scrambled) text when the file on disk does not hold it: the write failed, or this
    // level's file is not to be touched at all. readData takes it instead of the file.
    private string? unsavedText;
    // A refused file name, or a broken file that could not be kept aside: never write this level's file.
    private bool memoryOnly;

    /// <summary>Full path of the progress file ("" when the name was refused).</summary>
    public string filePath => persistentFilePath;

    /// <summary>True while this level's progress exists only in memory (nothing of it reaches the disk).</summary>
    public bool progressInMemoryOnly => memoryOnly || unsavedText is not null;

    /// <summary>Builds the path, creates the file when it is missing (or always with <paramref name="_clearFile"/>), reads it.</summary>
    public void setup(bool _clearFile, bool _encrypted)
    {
        clearFile = _clearFile;
        encrypted = _encrypted;
        var store = ProgressStore.current;
        if (!DataFiles.IsPlainFileName(fileName))
        {
            Refuse($"its file name '{fileName}' is not a plain file name (no folders, no \"..\", not absolute, not empty)");
            return;
        }
        persistentFilePath = store.files.PathOf(fileName);
        if (clearFile || !store.files.Exists(persistentFilePath)) createNewFile();
        readData();
    }

    /// <summary>Keeps this level in memory only, starting from its initial content, with one log line saying why.</summary>
    internal void Refuse(string why)
    {
        memoryOnly = true;
        persistentFilePath = "";
        Log.Error($"progress of level '{levelTitle}' refused: {why}; this level's progress is kept in memory for this run");
        createNewFile();
        readData();
    }

    /// <summary>Writes the initial content: "1 0", then "0 0" for every further sub-level.</summary>
    public void createNewFile() => Store(ProgressFormat.InitialText(totalLevels));

    /// <summary>Reads the file into <see cref="levelDB"/> and adds its star counts to <see cref="totalCollectedStars"/>.</summary>
    public void readData()
    {
        string text;
        if (unsavedText is not null)
        {
            text = unsavedText;
        }
        else
        {
            try
            {
                text = ProgressStore.current.files.ReadAllText(persistentFilePath, ProgressStore.READ_CAP);
            }
            catch (FileRefusedException e) when (e.TooBig)
            {
                salvageHead(e.Why);
                return;
            }
            catch (FileRefusedException e)
            {
                StartOver(e.Why);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StartOver($"cannot be read ({e.Message})");
                return;
            }
        }
        var lines = ProgressFormat.SplitLines(encrypted ? EncryptorDecryptor.EncryptDecrypt(text) : text);
        var stars = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            if (!ProgressFormat.TryParse(lines[i], out _, out var count))
            {
                Salvage(lines, $"line {i + 1} {ProgressFormat.Quote(lines[i])} is not \"flag stars\"{(encrypted ? " (or was scrambled with another key)" : "")}");
                return;
            }
            // Lines past the level's length are kept and written back, but they are no sub-level: they earn nothing.
            if (i < totalLevels) stars += count;
        }
        levelDB = lines;
        totalCollectedStars += stars;
    }

    /// <summary>A file too long to be a progress file: its first whole lines are read and salvaged like a torn file.</summary>
    private void salvageHead(string fault)
    {
        byte[]? head;
        try
        {
            head = SafeFile.ReadHead(persistentFilePath, ProgressStore.READ_CAP);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            head = null;
        }
        var text = head is null ? "" : System.Text.Encoding.UTF8.GetString(head);
        if (encrypted) text = EncryptorDecryptor.EncryptDecrypt(text);
        var lines = ProgressFormat.SplitLines(text);
        // The last line was cut by the cap, not by the writer.
        if (lines.Length > 1) lines = lines[..^1];
        Salvage(lines, fault);
    }

    /// <summary>
    /// A file with lines that do not parse: the file is kept aside whole, the lines that still read are kept
    /// (each unreadable one becomes a locked, unwon sub-level; the first sub-level stays open), lines the file
    /// lost at its end are added back locked, so the level keeps its full length, and a lost line after one won
    /// with stars is open, as winning it left it. That content is written back. A file with no
    /// readable line at all starts over.
    /// </summary>
    private void Salvage(string[] lines, string fault)
    {
        var end = lines.Length;
        while (end > 0 && lines[end - 1].Length == 0) end--; // a line break after the last line is no sub-level
        // The level's own length: a line lost at the end comes back locked, a line past the end is no sub-level.
        var kept = new string[totalLevels > 0 ? totalLevels : end];
        var madeUp = new bool[kept.Length];
        var readable = 0;
        var stars = 0;
        for (var i = 0; i < kept.Length; i++)
        {
            if (i < end && ProgressFormat.TryParse(lines[i], out _, out var count))
            {
                kept[i] = lines[i];
                readable++;
                stars += count;
            }
            else
            {
                kept[i] = i == 0 ? ProgressFormat.UNLOCKED_LINE : ProgressFormat.LOCKED_LINE;
                madeUp[i] = true;
            }
        }
        if (readable == 0)
        {
            StartOver(fault);
            return;
        }
        // A sub-level won with stars unlocked the next one when it was won; only a line the file lost is put back so.
        for (var i = 0; i + 1 < kept.Length; i++)
            if (madeUp[i + 1] && ProgressFormat.TryParse(kept[i], out _, out var won) && won > 0)
                kept[i + 1] = ProgressFormat.UNLOCKED_LINE;
        var keptAs = SetAside();
        var added = Math.Max(0, kept.Length - end);
        var dropped = Math.Max(0, end - kept.Length);
        Log.Warn($"progress file {persistentFilePath} {fault}; {keptAs}; level '{levelTitle}' keeps its {readable} readable lines, the other {kept.Length - readable} start locked"
            + (added > 0 ? $" ({added} of them lost at the end of the file)" : "") + (dropped > 0 ? $"; {dropped} lines past its {kept.Length} sub-levels are dropped" : ""));
        levelDB = kept;
        totalCollectedStars += stars;
        Store(ProgressFormat.Join(kept));
    }

    /// <summary>Moves the file aside as NAME.bad; if that fails, the file is left alone and this level stays in memory.</summary>
    private string SetAside()
    {
        try
        {
            return "kept aside as " + DataFiles.SetAside(persistentFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It stays where it is, untouched: this level must not overwrite it.
            memoryOnly = true;
            return $"it could not be kept aside ({e.Message}), so it is left as it is and this level's progress is kept in memory for this run";
        }
    }

    /// <summary>Writes <see cref="levelDB"/> back, lines joined by "\r\n", nothing after the last.</summary>
    public void saveData() => Store(ProgressFormat.Join(levelDB));

    /// <summary>Keeps the better star count for sub-level index <paramref name="level"/>; does not write the file.</summary>
    public void updateStars(int level, int stars)
    {
        if (level < 0 || level >= levelDB.Length || level >= totalLevels) return;
        ProgressFormat.TryParse(levelDB[level], out _, out var stored);
        if (stored >= stars) return;
        levelDB[level] = "1 " + stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        totalCollectedStars += stars - stored;
    }

    /// <summary>Opens sub-level index <paramref name="level"/> if it is locked, then writes the file in every case.</summary>
    public void unlock(int level)
    {
        if (level >= 0 && level < totalLevels && level < levelDB.Length)
        {
            ProgressFormat.TryParse(levelDB[level], out var unlocked, out _);
            if (!unlocked) levelDB[level] = ProgressFormat.UNLOCKED_LINE;
        }
        saveData();
    }

    private void Store(string plain)
    {
        var stored = encrypted ? EncryptorDecryptor.EncryptDecrypt(plain) : plain;
        if (!memoryOnly && ProgressStore.current.TryWrite(persistentFilePath, stored)) unsavedText = null;
        else unsavedText = stored;
    }

    /// <summary>A file that cannot be used: keep it aside for whoever wants to look at it and begin again.</summary>
    private void StartOver(string fault)
    {
        var keptAs = SetAside();
        Log.Warn($"progress file {persistentFilePath} {fault}; {keptAs}; level '{levelTitle}' starts from its initial content");
        createNewFile();
        levelDB = ProgressFormat.SplitLines(ProgressFormat.InitialText(totalLevels));
    }
}
