using System.Runtime.CompilerServices;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The data folder as the progress records see it. Every write replaces its file atomically. Once a write fails
/// the folder counts as unwritable for the rest of the run: one log line says so, and from then on progress is
/// kept in memory only (the records hold it), so a failing disk is not hammered every won sub-level.
/// </summary>
internal sealed class ProgressStore
{
    private static readonly ConditionalWeakTable<DataFiles, ProgressStore> s_stores = new();

    private ProgressStore(DataFiles files) => this.files = files;

    public readonly DataFiles files;

    /// <summary>True once a write failed: nothing more is written this run.</summary>
    public bool inMemory { get; private set; }

    /// <summary>The store of the running game's data folder (one per run).</summary>
    public static ProgressStore current => s_stores.GetValue(Runtime.Current.Data, static f => new ProgressStore(f));

    /// <summary>Writes the whole text; false (and the text stays the caller's to keep) when it could not be written.</summary>
    public bool tryWrite(string path, string text)
    {
        if (inMemory) return false;
        try
        {
            files.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            inMemory = true;
            Log.Warn($"progress file {path} cannot be written ({e.Message}); the data folder {files.Directory} counts as unwritable and progress is kept in memory for this run");
            return false;
        }
    }
}
