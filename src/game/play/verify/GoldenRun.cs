using System.Globalization;
using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// What the physics did in one sub-level's run of its stored solution, as the verifier plays it: a
/// <see cref="BodyHash"/> of every body after every <see cref="StepInterval"/>-th physics step from the press on
/// Play, and the frames from Play to the detection of the win. The same code and the same engine give the same run
/// to the bit, so a stored run that no longer matches says the physics changed, and from which step on. Counting
/// from Play keeps the record to the physics: how long the items took to be placed (the bar's layout, the drag's
/// pace) does not enter it, only where they were placed.
/// </summary>
public sealed record GoldenRun(string scene, int framesToWin, IReadOnlyList<GoldenSample> samples)
{
    /// <summary>Physics steps between two samples.</summary>
    public const int StepInterval = 50;

    /// <summary>The command that writes the stored runs again from the current code.</summary>
    public const string UpdateCommand = "dotnet run --project src/desktop -- verify --update-golden";

    /// <summary>The stored form: a comment, the scene, the win frame, then one "step hash" line per sample.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        text.Append("# The run of ").Append(scene).Append("'s stored solution (verifier seed 1, 1/60 s frames): a hash of every body every ")
            .Append(StepInterval.ToString(CultureInfo.InvariantCulture)).Append(" physics steps from Play on.\n");
        text.Append("# Written by: ").Append(UpdateCommand).Append(" --scene ").Append(scene).Append('\n');
        text.Append("scene ").Append(scene).Append('\n');
        text.Append("frames-to-win ").Append(framesToWin.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var s in samples)
            text.Append(s.step.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(s.hash.ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    /// <summary>Reads a stored run; a line that does not read is an error naming <paramref name="file"/> and the line.</summary>
    public static GoldenRun Parse(string text, string file)
    {
        string? scene = null;
        int? win = null;
        var samples = new List<GoldenSample>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts is ["scene", var name]) scene = name;
            else if (parts is ["frames-to-win", var w] && int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame)) win = frame;
            else if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var step)
                && ulong.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
                samples.Add(new GoldenSample(step, hash));
            else throw new FormatException($"{file}, line {i + 1}: \"{line}\" is not \"scene NAME\", \"frames-to-win N\" or \"STEP HASH\"");
        }
        if (scene is null || win is null) throw new FormatException($"{file}: it needs a \"scene NAME\" and a \"frames-to-win N\" line");
        return new GoldenRun(scene, win.Value, samples);
    }

    /// <summary>Where <paramref name="now"/> first parts from this stored run, in words; null when it does not.</summary>
    public string? FirstDifference(GoldenRun now)
    {
        var n = Math.Min(samples.Count, now.samples.Count);
        for (var i = 0; i < n; i++)
        {
            var (stored, run) = (samples[i], now.samples[i]);
            if (stored.step != run.step) return $"the samples are taken at other steps from sample {i + 1} on ({run.step} instead of {stored.step})";
            if (stored.hash != run.hash)
                return $"the bodies differ at step {stored.step} (hash {run.hash:x16}, stored {stored.hash:x16}); up to step {(i == 0 ? 0 : samples[i - 1].step)} the run is the same";
        }
        if (samples.Count != now.samples.Count)
            return $"the run is {now.samples.Count} samples long, the stored one {samples.Count} (the same up to step {(n == 0 ? 0 : samples[n - 1].step)})";
        if (framesToWin != now.framesToWin) return $"the win comes {now.framesToWin} frames after Play, in the stored run {framesToWin} (every sampled step is the same)";
        return null;
    }
}

/// <summary>One sample of a <see cref="GoldenRun"/>: the physics steps run since Play, and the bodies' hash after them.</summary>
public readonly record struct GoldenSample(int step, ulong hash);

/// <summary>Takes a <see cref="GoldenRun"/>'s samples: it runs after the physics world in every step from Play on.</summary>
internal sealed class GoldenSampler : IFrameModule
{
    private int _steps;

    public List<GoldenSample> Samples { get; } = new();

    public void FixedStep(float dt)
    {
        if (_steps == 0 && GameController.s is not { state: State.play }) return;
        _steps++;
        if (_steps % GoldenRun.StepInterval == 0) Samples.Add(new GoldenSample(_steps, BodyHash.OfActiveScene()));
    }
}
