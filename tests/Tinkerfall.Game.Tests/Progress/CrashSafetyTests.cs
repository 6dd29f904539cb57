using System.Text;
using SimpleXOREncryption;
using Tinkerfall.Game;
using Tinkerfall.ProgressWriter;
using Writer = Tinkerfall.ProgressWriter.Program;

namespace Tinkerfall.Game.Tests.Progress;

/// <summary>
/// A child process rewrites a progress file in a loop and is killed (SIGKILL) at random moments. However the kill
/// falls, the file left behind must parse and hold either the content before the interrupted write or after it.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Kills of each kind of file, plain and scrambled.</summary>
    private const int Kills = 30;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tinkerfall-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static KilledRun RunAndKill(string home, string mode, Random random)
    {
        var run = KilledRun.Of(home, mode, random);
        Assert.True(run.Wrote > 0, "the writer died on its own: " + run.Errors);
        return run;
    }

    private static string[] ReadFile(string path, bool scrambled)
    {
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(path));
        if (scrambled) text = ProgressTestText.Scramble(text, EncryptorDecryptor.DEFAULT_KEY);
        var lines = ProgressFormat.SplitLines(text);
        foreach (var line in lines) Assert.True(ProgressFormat.TryParse(line, out _, out _), $"line {ProgressTestText.Quote(line)} of {path} does not parse");
        return lines;
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("scrambled")]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file_holding_the_old_or_the_new_content(string mode)
    {
        var random = new Random(Environment.TickCount);
        var midWrite = 0;
        string[]? last = null;
        string[]? previous = null;
        var home = Path.Combine(_root, mode);
        for (var kill = 0; kill < Kills; kill++)
        {
            var outcome = RunAndKill(home, mode, random);
            var path = Path.Combine(home, Writer.FileName);

            // The run read what the previous one left (or created the initial content on the first run).
            var expectedRead = previous ?? ProgressFormat.SplitLines(ProgressFormat.InitialText(8));
            Assert.Equal(string.Join(",", expectedRead), outcome.Read);
            Assert.False(File.Exists(path + ".bad"), "a run found the file broken and set it aside");

            last = ReadFile(path, mode == "scrambled");
            var old = Writer.Lines(outcome.Wrote);
            if (outcome.Writing > outcome.Wrote)
            {
                midWrite++;
                var next = Writer.Lines(outcome.Writing);
                Assert.True(last.SequenceEqual(old) || last.SequenceEqual(next),
                    $"kill {kill}: file holds [{string.Join(",", last)}], neither round {outcome.Wrote} nor {outcome.Writing}");
            }
            else
            {
                Assert.Equal(old, last);
            }
            previous = last;
        }
        output.WriteLine($"{Kills} kills of a {mode} file, {midWrite} inside a write");
        // Writes are most of the child's time, so most kills land inside one; a handful at least must have.
        Assert.True(midWrite >= Kills / 6, $"only {midWrite} of {Kills} kills interrupted a write");
    }
}
