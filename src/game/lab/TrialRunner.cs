namespace Tinkerfall.Game;

/// <summary>
/// Plays a batch of lab trials and gives their outcomes back in the order of the trials. A runner may play
/// them one after another, on threads, or in other processes: a trial's outcome depends on the trial alone.
/// </summary>
public interface ITrialRunner
{
    /// <param name="trials">what to play</param>
    /// <param name="done">called (from any thread) after each outcome with the number done so far</param>
    IReadOnlyList<LabOutcome> Run(IReadOnlyList<LabTrial> trials, Action<int>? done = null);
}

/// <summary>Every trial in this process, one after another.</summary>
public sealed class SerialTrialRunner : ITrialRunner
{
    private readonly TrialPlayer _player;

    public SerialTrialRunner(TrialPlayer? player = null) => _player = player ?? new TrialPlayer();

    public IReadOnlyList<LabOutcome> Run(IReadOnlyList<LabTrial> trials, Action<int>? done = null)
    {
        var outcomes = new LabOutcome[trials.Count];
        for (var i = 0; i < trials.Count; i++)
        {
            outcomes[i] = _player.Play(trials[i]);
            done?.Invoke(i + 1);
        }
        return outcomes;
    }
}

/// <summary>
/// The trials on several threads of this process, each trial in a headless game of its own (the game's shared
/// instances belong to their run, so games run side by side on threads).
/// </summary>
public sealed class ThreadTrialRunner : ITrialRunner
{
    private readonly TrialPlayer _player;
    private readonly int _threads;

    public ThreadTrialRunner(int threads, TrialPlayer? player = null)
    {
        _threads = Math.Max(1, threads);
        _player = player ?? new TrialPlayer();
    }

    public IReadOnlyList<LabOutcome> Run(IReadOnlyList<LabTrial> trials, Action<int>? done = null)
    {
        var outcomes = new LabOutcome[trials.Count];
        var finished = 0;
        Parallel.For(0, trials.Count, new ParallelOptions { MaxDegreeOfParallelism = _threads }, i =>
        {
            outcomes[i] = _player.Play(trials[i]);
            done?.Invoke(Interlocked.Increment(ref finished));
        });
        return outcomes;
    }
}
