using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Whether each level file of the levels folder can be played: it must be UTF-8 text, a scene file with
/// objects, carry a solution, and pass the level verifier (its solution wins with the stars it claims, an
/// empty run does not). The verifier plays the level twice, so its answer is kept by the file's SHA-256 in
/// "mylevels.checks" of the data folder ("HASH ok" or "HASH reason" per line): a file is played through once
/// per content, and a level the editor saved or a code imported, both checked already, not even that.
/// One per run.
/// </summary>
public sealed class PlayerLevelChecks
{
    public const string FileName = "mylevels.checks";

    private const string Passed = "ok";

    private static readonly ConditionalWeakTable<Runtime, PlayerLevelChecks> s_checks = new();

    private readonly ExtrasFile file;
    private readonly Dictionary<string, string> byHash = new(StringComparer.Ordinal);

    private PlayerLevelChecks(Runtime runtime)
    {
        file = new ExtrasFile(runtime.Data, FileName);
        Load();
    }

    public static PlayerLevelChecks Current => s_checks.GetValue(Runtime.Current, static rt => new PlayerLevelChecks(rt));

    /// <summary>Why the level file at <paramref name="path"/> cannot be played (one line naming the file), or null when it can.</summary>
    public string? ProblemOf(string path)
    {
        byte[] bytes;
        try
        {
            // Never a link, a pipe or a device, and never past the size a level can have.
            bytes = SafeFile.ReadBytes(path, SceneManager.HomeLevelReadCap) ?? throw new FileNotFoundException($"there is no file {path}", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{Path.GetFileName(path)} cannot be read: {e.Message}";
        }
        var hash = HashOf(bytes);
        if (byHash.TryGetValue(hash, out var known)) return known == Passed ? null : Named(path, known);
        var reason = Check(bytes, path);
        byHash[hash] = reason ?? Passed;
        Save();
        if (reason is not null) Log.Warn($"My levels: {path} cannot be played: {reason}");
        return reason is null ? null : Named(path, reason);
    }

    /// <summary>Notes that <paramref name="text"/> passed the verifier already (the editor's save, an imported code).</summary>
    public void NotePassed(string text)
    {
        byHash[HashOf(new UTF8Encoding(false).GetBytes(text))] = Passed;
        Save();
    }

    private static string Named(string path, string reason) => $"{Path.GetFileName(path)} cannot be played: {reason}";

    /// <summary>The reason the bytes are not a playable level, or null.</summary>
    private static string? Check(byte[] bytes, string path)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            return $"it is not UTF-8 text (byte {e.Index})";
        }
        LevelDocument doc;
        try
        {
            doc = LevelDocument.Parse(text, path);
        }
        catch (SceneFileException e)
        {
            return e.Message;
        }
        if (doc.Objects.Count == 0) return "it has no objects";
        // The verifier loads the level first, so a fault of the file is reported before a missing solution.
        var result = LevelSaver.Verify(text, Runtime.Current.Content.Root, path);
        if (result.passed) return null;
        // Loaded without a fault, the file has nothing to play back.
        if (doc.Solution is null && result.failure?.Contains($"has no \"{Solution.Key}\"", StringComparison.Ordinal) == true) return "it has no solution to check it by";
        return result.emptyWon ? "it is won with nothing placed" : result.failure ?? "the check failed";
    }

    private static string HashOf(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    private void Load()
    {
        if (file.Read() is not { } text) return;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            var space = line.IndexOf(' ');
            // A line that does not read is only a check to make again.
            if (space != 64) continue;
            byHash[line[..space]] = line[(space + 1)..];
        }
    }

    private void Save()
    {
        var text = new StringBuilder();
        foreach (var (hash, result) in byHash) text.Append(hash).Append(' ').Append(result.ReplaceLineEndings(" ")).Append('\n');
        file.Write(text.ToString());
    }
}
