using System.Diagnostics;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// A small tmpfs mounted for one test: a home folder that can be made read-only or filled to the last byte.
/// Root ignores file permissions, so a read-only mount is the honest way to refuse writes. Mounting needs root
/// with the right to mount; where that is missing the tests that need it are skipped with the reason.
/// </summary>
public sealed class ScratchDisk : IDisposable
{
    private static readonly Lazy<string?> s_unavailable = new(Probe);

    private ScratchDisk(string path) => Path = path;

    /// <summary>Why no tmpfs can be mounted here; null when it can.</summary>
    public static string? WhyUnavailable => s_unavailable.Value;

    public string Path { get; }

    public static ScratchDisk Mount(int kilobytes)
    {
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tinkerfall-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var (ok, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", dir);
        if (!ok) throw new InvalidOperationException($"mount of a {kilobytes} KB tmpfs on {dir} failed: {output}");
        return new ScratchDisk(dir);
    }

    public void MakeReadOnly() => Remount("ro");

    public void MakeWritable() => Remount("rw");

    private void Remount(string mode)
    {
        var (ok, output) = Run("mount", "-o", $"remount,{mode}", Path);
        if (!ok) throw new InvalidOperationException($"remount {mode} of {Path} failed: {output}");
    }

    /// <summary>Writes a filler file until the disk refuses another byte; returns its size.</summary>
    public long Fill(string name = "filler.bin")
    {
        var block = new byte[512];
        long written = 0;
        using var stream = new FileStream(System.IO.Path.Combine(Path, name), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        try
        {
            while (true)
            {
                stream.Write(block);
                written += block.Length;
            }
        }
        catch (IOException)
        {
            // ENOSPC: the disk is full.
        }
        // Single bytes fill the last partial block too.
        try
        {
            while (true)
            {
                stream.WriteByte(0);
                written++;
            }
        }
        catch (IOException)
        {
        }
        return written;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a scratch tmpfs needs Linux";
        try
        {
            using var disk = Mount(64);
            disk.MakeReadOnly();
            try
            {
                File.WriteAllText(System.IO.Path.Combine(disk.Path, "probe"), "x");
                return "a tmpfs remounted read-only still took a write here";
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"cannot mount a scratch tmpfs here (needs root with the right to mount): {e.Message}";
        }
    }

    private static (bool Ok, string Output) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode == 0, output.Trim());
    }
}

/// <summary>A fact that needs a scratch tmpfs; skipped, with the reason, where none can be mounted.</summary>
public sealed class DiskFactAttribute : FactAttribute
{
    public DiskFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null,
        [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1) : base(sourceFilePath, sourceLineNumber)
    {
        if (ScratchDisk.WhyUnavailable is { } why) Skip = why;
    }
}
