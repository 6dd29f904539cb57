using System.Runtime.CompilerServices;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The data folder as the progress records see it. Every write replaces its file atomically. A file that cannot be
/// written does not stop the others: each write is tried on its own, the first failure of each file is one log line,
/// and the first failure of the run tells the player once, on screen, that progress is not being saved (the records
/// keep it in memory, and a later write of the same file is tried again, so room made on a full disk is used).
/// </summary>
internal sealed class ProgressStore
{
    /// <summary>The most of a progress file that is read: a few bytes per sub-level are all it ever holds.</summary>
    public const long READ_CAP = 8 * 1024;

    /// <summary>What the player is told, once a run, when a progress file cannot be written.</summary>
    public const string NOT_SAVED_MESSAGE = "Progress could not be saved; it is kept until the game closes";

    private static readonly ConditionalWeakTable<DataFiles, ProgressStore> s_stores = new();

    private readonly HashSet<string> failing = new(StringComparer.Ordinal);
    private bool told;

    private ProgressStore(DataFiles files) => this.files = files;

    public readonly DataFiles files;

    /// <summary>True while some file of this folder could not be written at its last try.</summary>
    public bool anyFailing => failing.Count > 0;

    /// <summary>The store of the running game's data folder (one per run).</summary>
    public static ProgressStore current => s_stores.GetValue(Runtime.Current.Data, static f => new ProgressStore(f));

    /// <summary>Writes the whole text; false (and the text stays the caller's to keep) when it could not be written.</summary>
    public bool TryWrite(string path, string text)
    {
        try
        {
            files.WriteAllText(path, text);
            if (failing.Remove(path)) Log.Info($"progress file {path} is written again");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failing.Add(path))
                Log.Warn($"progress file {path} cannot be written ({e.Message}); its progress is kept in memory for this run, the other files are still written");
            TellPlayer();
            return false;
        }
    }

    private void TellPlayer()
    {
        if (told) return;
        told = true;
        Toast.Show(NOT_SAVED_MESSAGE, 5f);
    }
}
