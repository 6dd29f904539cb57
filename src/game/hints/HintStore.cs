using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// How many hints the player has used in each sub-level, in "hints.txt" of the data folder, apart from the
/// progress files: one line per sub-level scene, its name and the count ("3_1 2"); a player's level is kept
/// under its file name ("mylevel.json 1", see <see cref="LevelKey"/>).
/// </summary>
public sealed class HintStore
{
    public const string FileName = "hints.txt";

    private static readonly ConditionalWeakTable<DataFiles, HintStore> s_stores = new();

    private readonly ExtrasFile file;
    private readonly SortedDictionary<string, int> counts = new(StringComparer.Ordinal);

    private HintStore(DataFiles files)
    {
        file = new ExtrasFile(files, FileName);
        load();
    }

    /// <summary>The store of the running game's data folder, read at its first use in the run.</summary>
    public static HintStore current => s_stores.GetValue(Runtime.Current.Data, static f => new HintStore(f));

    public string filePath => file.filePath;

    /// <summary>Hints used in a sub-level scene so far.</summary>
    public int used(string scene) => counts.TryGetValue(LevelKey.Of(scene), out var n) ? n : 0;

    /// <summary>Counts one more hint for the scene and writes the file; returns the new count.</summary>
    public int Add(string scene)
    {
        var n = used(scene) + 1;
        counts[LevelKey.Of(scene)] = n;
        Save();
        return n;
    }

    /// <summary>A player's level was renamed: its count goes with it (keys from <see cref="LevelKey"/>).</summary>
    public void Move(string fromKey, string toKey)
    {
        if (!counts.Remove(fromKey, out var n)) return;
        counts[toKey] = n;
        Save();
    }

    private void Save()
    {
        var text = new StringBuilder();
        foreach (var (name, count) in counts) text.Append(name).Append(' ').Append(count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        file.Write(text.ToString());
    }

    private void load()
    {
        var text = file.Read();
        if (text is null) return;
        var read = new Dictionary<string, int>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length != 2 || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || read.ContainsKey(fields[0]))
            {
                file.SetAside($"line {i + 1} \"{line}\" is not \"scene count\" (once per scene)");
                return;
            }
            read[fields[0]] = n;
        }
        foreach (var (k, v) in read) counts[k] = v;
    }
}
