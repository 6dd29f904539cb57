using System.Diagnostics;

namespace Tinkerfall.Platform.Tests.Core;

/// <summary>
/// The home folder's file layer against what a hostile or broken home holds: links out of it, pipes, devices and
/// huge files. Nothing outside the folder is ever written, nothing blocks, nothing is read past its cap.
/// </summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tinkerfall-safefile-" + Guid.NewGuid().ToString("N"));
    private readonly string _home;
    private readonly string _outside;
    private readonly string _victim;
    private static readonly byte[] VictimBytes = "someone else's file\n"u8.ToArray();

    public SafeFileTests()
    {
        _home = Path.Combine(_root, "home");
        _outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(_home);
        Directory.CreateDirectory(_outside);
        _victim = Path.Combine(_outside, "victim.txt");
        File.WriteAllBytes(_victim, VictimBytes);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Makes a named pipe; true when this machine can.</summary>
    internal static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>Runs <paramref name="action"/> and fails, instead of hanging the run, if it does not end within 10 s.</summary>
    private static T Within<T>(string what, Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), $"{what} blocked");
        return task.Result;
    }

    private string Plant(string kind, string name)
    {
        var path = Path.Combine(_home, name);
        switch (kind)
        {
            case "pipe":
                Assert.True(MakeFifo(path), "mkfifo failed");
                break;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link out of the home":
                File.CreateSymbolicLink(path, _victim);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "huge":
                using (var f = File.Create(path)) f.SetLength(3L << 30); // sparse: costs no disk
                break;
            default:
                throw new ArgumentException(kind);
        }
        return path;
    }

    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("link to a device", "is a link")]
    [InlineData("link out of the home", "is a link")]
    [InlineData("folder", "is a folder")]
    [InlineData("huge", "more than the 4,096")]
    public void A_read_refuses_anything_but_a_plain_file_within_its_cap_without_opening_it(string kind, string why)
    {
        if (kind == "pipe" && OperatingSystem.IsWindows()) return;
        var path = Plant(kind, "prefs.txt");
        var refused = Within(kind, () => Record.Exception(() => SafeFile.ReadBytes(path, 4096)));
        var e = Assert.IsType<FileRefusedException>(refused);
        Assert.Contains(path, e.Message);
        Assert.Contains(why, e.Message);
        Assert.Equal(kind == "huge", e.TooBig);
        Assert.Equal(VictimBytes, File.ReadAllBytes(_victim));
    }

    [Fact]
    public void A_plain_file_within_its_cap_reads_whole_a_missing_one_reads_as_nothing_and_a_long_one_gives_its_head()
    {
        var path = Path.Combine(_home, "level1.dat");
        Assert.Null(SafeFile.ReadBytes(path, 16));
        File.WriteAllText(path, "1 3\r\n1 0");
        Assert.Equal("1 3\r\n1 0", SafeFile.ReadText(path, 8));
        File.WriteAllText(path, "1 3\r\n1 0\r\n0 0");
        Assert.True(Assert.Throws<FileRefusedException>(() => SafeFile.ReadBytes(path, 8)).TooBig);
        Assert.Equal("1 3\r\n1 0"u8.ToArray(), SafeFile.ReadHead(path, 8));
    }

    /// <summary>The link goes where a file, its folder, or the old fixed temporary name of a write would be.</summary>
    [Theory]
    [InlineData("prefs.txt", "prefs.txt")]
    [InlineData("cache/art.bin", "cache")]
    [InlineData("cache/art.bin", "cache/art.bin.tmp")]
    [InlineData("cache/art.bin", "cache/.art.bin.{pid}.tmp")]
    public void An_atomic_write_never_goes_through_a_link_and_sets_the_link_aside(string file, string link)
    {
        Directory.CreateDirectory(Path.Combine(_home, "cache"));
        var linkPath = Path.Combine(_home, link.Replace("{pid}", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (link == "cache")
        {
            Directory.Delete(linkPath);
            Directory.CreateSymbolicLink(linkPath, _outside);
        }
        else
        {
            File.CreateSymbolicLink(linkPath, _victim);
        }
        var reports = new List<string>();
        var path = Path.Combine(_home, file);

        SafeFile.WriteAtomic(path, "new content"u8, _home, reports.Add);

        Assert.Equal(VictimBytes, File.ReadAllBytes(_victim));
        Assert.Equal(["victim.txt"], Directory.GetFileSystemEntries(_outside).Select(Path.GetFileName));
        Assert.Equal(EntryKind.File, SafeFile.Inspect(path).Kind);
        Assert.Equal("new content", File.ReadAllText(path));
        Assert.Equal(EntryKind.Folder, SafeFile.Inspect(Path.GetDirectoryName(path)!).Kind);
        if (link is "prefs.txt" or "cache")
        {
            var report = Assert.Single(reports);
            Assert.Contains(linkPath, report);
            Assert.Contains("is a link", report);
            Assert.Equal(EntryKind.Link, SafeFile.Inspect(linkPath + ".bad").Kind);
        }
        else
        {
            // A planted temporary is never opened: the write uses a fresh name of its own.
            Assert.Equal(EntryKind.Link, SafeFile.Inspect(linkPath).Kind);
        }
        Assert.DoesNotContain(Directory.EnumerateFiles(Path.GetDirectoryName(path)!, ".*.tmp"), f => SafeFile.Inspect(f).Kind == EntryKind.File);
    }

    [Theory]
    [InlineData("link out of the home")]
    [InlineData("pipe")]
    public void An_append_never_goes_through_a_link_or_into_a_pipe(string kind)
    {
        if (kind == "pipe" && OperatingSystem.IsWindows()) return;
        var path = Plant(kind, "tinkerfall.log");
        var note = Within(kind, () =>
        {
            using var stream = SafeFile.OpenAppend(path, _home, out var setAside);
            stream.Write("[info] a line\n"u8);
            return setAside;
        });
        Assert.NotNull(note);
        Assert.Contains(path, note);
        Assert.Equal(VictimBytes, File.ReadAllBytes(_victim));
        Assert.Equal("[info] a line\n", File.ReadAllText(path));
        Assert.NotEqual(EntryKind.Missing, SafeFile.Inspect(path + ".bad").Kind);
    }

    [Fact]
    public void A_write_outside_the_home_folder_it_names_is_refused()
    {
        var failure = Record.Exception(() => SafeFile.WriteAtomic(Path.Combine(_outside, "x.txt"), "x"u8, _home));
        Assert.IsType<IOException>(failure, exactMatch: false);
        Assert.False(File.Exists(Path.Combine(_outside, "x.txt")));
    }
}
