using System.Diagnostics;

namespace Tinkerfall.Reliability.Tests.Fuzz;

/// <summary>
/// Mutated copies of every shipped scene and template file (and the scene registry): each must load, or be refused
/// by the loader's own error naming the file and a JSON path. Another exception type, a case over two seconds or a
/// crash of the test process is a fault. Every case is replayable alone from the run seed and its number. The cases
/// of a run are played in <see cref="Chunks"/> chunks side by side, each on its own copy of the content.
/// </summary>
public sealed class SceneFileFuzzTests(ITestOutputHelper output)
{
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);

    /// <summary>Chunks of a run: chunk k plays the cases k, k + Chunks, k + 2 Chunks, ...</summary>
    public const int Chunks = 10;

    /// <summary>Names the case each chunk is running, so a crash of the whole process still says which case killed it.</summary>
    private static string Breadcrumb(int chunk) => Path.Combine(Path.GetTempPath(), $"tinkerfall-fuzz-last-case-{chunk}.txt");

    public static TheoryData<int> ChunkNumbers() => new(Enumerable.Range(0, Chunks));

    [Theory]
    [MemberData(nameof(ChunkNumbers))]
    public async Task Every_mutant_of_a_shipped_scene_or_template_loads_or_is_refused_naming_the_file_and_a_json_path(int chunk)
    {
        var seed = Seeds.Fuzz;
        var cases = Seeds.FuzzCases;
        if (Seeds.FuzzOnlyCase is { } only && only % Chunks != chunk) return;
        using var sandbox = new ContentSandbox();
        var templates = sandbox.TemplateNames;
        var faults = new List<string>();
        var verdicts = new Dictionary<FuzzVerdict, int>();
        var perFile = new Dictionary<string, int>();
        var slowest = (Time: TimeSpan.Zero, Case: -1);
        var clock = Stopwatch.StartNew();
        var first = Seeds.FuzzOnlyCase ?? chunk;
        var last = Seeds.FuzzOnlyCase ?? cases - 1;
        var played = 0;
        for (var i = first; i <= last; i += Chunks)
        {
            played++;
            var r = new Random(Seeds.For(seed, i));
            var target = sandbox.Targets[r.Next(sandbox.Targets.Count)];
            var mutant = Mutator.Mutate(target.Original, r, target.TemplateName, templates);
            var asynchronous = r.Next(4) == 0;
            var replay = $"case {i} of seed {seed}: {target.Relative}, {(asynchronous ? "loaded through frames" : "loaded at once")}, {mutant.Description}";
            File.WriteAllText(Breadcrumb(chunk), replay + "\n", new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false));
            FuzzResult result;
            try
            {
                result = await Task.Run(() => FuzzCase.Run(sandbox, target, mutant, asynchronous)).WaitAsync(HangLimit * 5, TestContext.Current.CancellationToken);
            }
            catch (TimeoutException)
            {
                // The stuck case still holds the sandbox: stop here and report it.
                faults.Add($"{replay}\n    hangs: no result after {HangLimit.TotalSeconds * 5} s");
                Keep(mutant, i, target);
                break;
            }
            verdicts[result.Verdict] = verdicts.GetValueOrDefault(result.Verdict) + 1;
            perFile[target.Relative] = perFile.GetValueOrDefault(target.Relative) + 1;
            if (result.Time > slowest.Time) slowest = (result.Time, i);
            var fault = result.Verdict == FuzzVerdict.Fault ? result.Detail
                : result.Time > HangLimit ? $"took {result.Time.TotalSeconds:0.0} s (limit {HangLimit.TotalSeconds} s)" : null;
            if (fault is null) continue;
            faults.Add($"{replay}\n    {fault}");
            Keep(mutant, i, target);
        }
        File.Delete(Breadcrumb(chunk));

        output.WriteLine($"seed {seed}, chunk {chunk} of {Chunks}: {played} cases in {clock.Elapsed.TotalSeconds:0.0} s; " +
            string.Join(", ", verdicts.OrderBy(v => v.Key).Select(v => $"{v.Value} {v.Key.ToString().ToLowerInvariant()}")) +
            $"; slowest case {slowest.Case} took {slowest.Time.TotalMilliseconds:0} ms");
        foreach (var (file, n) in perFile.OrderBy(p => p.Key, StringComparer.Ordinal)) output.WriteLine($"  {n,5} mutants of {file}");
        if (faults.Count > 0) File.WriteAllLines(Path.Combine(FaultFolder, $"faults-{seed}-{chunk}.txt"), faults, new System.Text.UTF8Encoding(false, false));
        var kinds = faults.GroupBy(Kind).OrderByDescending(g => g.Count()).Select(g => $"  {g.Count(),5} x {g.Key}");
        Assert.True(faults.Count == 0,
            $"{faults.Count} fuzz faults (replay one with TINKERFALL_FUZZ_SEED={seed} TINKERFALL_FUZZ_CASE=N; all listed in {FaultFolder}):\n" +
            string.Join("\n", kinds.Take(30)) + "\n" + string.Join("\n", faults.Take(10)));
    }

    /// <summary>What a fault is, without the case's own names and numbers, to count faults of one cause together.</summary>
    private static string Kind(string fault)
    {
        var what = fault[(fault.IndexOf('\n') + 5)..];
        what = System.Text.RegularExpressions.Regex.Replace(what, "'[^']*'|\"[^\"]*\"|[0-9]+", "_");
        return what.Length > 160 ? what[..160] : what;
    }

    private static string FaultFolder => Path.Combine(Path.GetTempPath(), "tinkerfall-fuzz-faults");

    private static void Keep(Mutant mutant, int index, FuzzTarget target)
    {
        Directory.CreateDirectory(FaultFolder);
        File.WriteAllBytes(Path.Combine(FaultFolder, $"case-{index}-{target.Relative.Replace('/', '_')}"), mutant.Bytes);
    }
}
