using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// One small file of the data folder that is not progress (hint counts, replays): read once, written whole and
/// atomically. A file that cannot be understood is kept aside as NAME.bad and the game starts that file afresh;
/// a file that cannot be read, or kept aside, is never overwritten in this run, so nothing of it is lost; a write
/// that fails keeps the data in memory for the rest of the run. Each fault is one log line naming the file.
/// </summary>
internal sealed class ExtrasFile
{
    private readonly DataFiles files;
    private readonly string path;
    private bool writable = true;

    public ExtrasFile(DataFiles files, string fileName)
    {
        this.files = files;
        path = files.PathOf(fileName);
    }

    public string filePath => path;

    /// <summary>The whole text, or null when the file does not exist or cannot be read (then it is left alone).</summary>
    public string? Read()
    {
        try
        {
            return files.Exists(path) ? files.ReadAllText(path) : null;
        }
        catch (FileRefusedException e)
        {
            // A link, a pipe or a swollen file in its place: nothing of it is read, and it goes aside like a broken file.
            SetAside(e.Why);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Log.Warn($"{path} cannot be read ({e.Message}); it is left as it is and nothing is written to it in this run");
            return null;
        }
    }

    /// <summary>The file's content is not what it should be: it goes aside, and the game starts the file afresh.</summary>
    public void SetAside(string fault)
    {
        try
        {
            var bad = DataFiles.SetAside(path);
            Log.Warn($"{path} {fault}; kept aside as {bad}, starting afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Log.Warn($"{path} {fault}; it could not be kept aside ({e.Message}), so it is left as it is and nothing is written to it in this run");
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/>; false when it was not written (the caller keeps the data in memory).</summary>
    public bool Write(string text)
    {
        if (!writable) return false;
        try
        {
            files.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Log.Warn($"{path} cannot be written ({e.Message}); its data is kept in memory for this run");
            return false;
        }
    }
}
