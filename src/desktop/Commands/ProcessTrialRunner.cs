using System.Diagnostics;
using System.Text.Json;
using Tinkerfall.Game;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// Plays lab trials in worker processes (`tinkerfall analyse --worker`), one trial at a time per worker, as many
/// workers as asked: each headless game then has a process of its own. A worker reads a trial as one line of
/// JSON on its input and answers with the outcome as one line on its output; one that dies is started again
/// and its trial is reported as broken.
/// </summary>
internal sealed class ProcessTrialRunner : ITrialRunner
{
    private readonly int _workers;

    public ProcessTrialRunner(int workers) => _workers = Math.Max(1, workers);

    public IReadOnlyList<LabOutcome> Run(IReadOnlyList<LabTrial> trials, Action<int>? done = null)
    {
        var outcomes = new LabOutcome[trials.Count];
        var next = -1;
        var finished = 0;
        var threads = new List<Thread>();
        for (var w = 0; w < Math.Min(_workers, trials.Count); w++)
        {
            var thread = new Thread(() =>
            {
                Worker? worker = null;
                try
                {
                    int i;
                    while ((i = Interlocked.Increment(ref next)) < trials.Count)
                    {
                        worker ??= Worker.Start();
                        var outcome = worker.Play(trials[i]);
                        if (outcome is null)
                        {
                            var why = worker.Stop();
                            worker = null;
                            outcome = LabOutcome.Broken("the worker process ended during the trial" + (why.Length > 0 ? ": " + why : ""));
                        }
                        outcomes[i] = outcome;
                        done?.Invoke(Interlocked.Increment(ref finished));
                    }
                }
                finally
                {
                    worker?.Stop();
                }
            }) { IsBackground = true, Name = "lab worker " + w };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var t in threads) t.Join();
        return outcomes;
    }

    /// <summary>The worker side: trials in on standard input, outcomes out on standard output, until the input ends.</summary>
    public static int Serve()
    {
        var player = new TrialPlayer();
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            if (line.Length == 0) continue;
            LabOutcome outcome;
            try
            {
                var trial = JsonSerializer.Deserialize<LabTrial>(line) ?? throw new JsonException("an empty trial");
                outcome = player.Play(trial);
            }
            catch (JsonException e)
            {
                outcome = LabOutcome.Broken("the trial could not be read: " + e.Message);
            }
            Console.Out.WriteLine(JsonSerializer.Serialize(outcome));
            Console.Out.Flush();
        }
        return 0;
    }

    private sealed class Worker
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _errors = new();

        private Worker(Process process) => _process = process;

        public static Worker Start()
        {
            var info = new ProcessStartInfo
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var self = Environment.ProcessPath ?? throw new InvalidOperationException("the lab cannot find its own executable to start workers");
            info.FileName = self;
            // Run as `dotnet tinkerfall.dll`, the host needs the assembly's path before the command.
            if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                info.ArgumentList.Add(typeof(ProcessTrialRunner).Assembly.Location);
            info.ArgumentList.Add("analyse");
            info.ArgumentList.Add("--worker");
            var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {self}");
            var worker = new Worker(process);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (worker._errors)
                    if (worker._errors.Length < 4000) worker._errors.Append(e.Data).Append(' ');
            };
            process.BeginErrorReadLine();
            return worker;
        }

        /// <summary>The trial's outcome, or null when the worker ended without one.</summary>
        public LabOutcome? Play(LabTrial trial)
        {
            try
            {
                _process.StandardInput.WriteLine(JsonSerializer.Serialize(trial));
                _process.StandardInput.Flush();
                var answer = _process.StandardOutput.ReadLine();
                return answer is null ? null : JsonSerializer.Deserialize<LabOutcome>(answer);
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                return null;
            }
        }

        /// <summary>Closes the worker's input, waits for it to end (killing it after a while) and gives what it wrote to its error output.</summary>
        public string Stop()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000)) _process.Kill();
                _process.WaitForExit();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
            }
            _process.Dispose();
            lock (_errors) return _errors.ToString().Trim();
        }
    }
}
