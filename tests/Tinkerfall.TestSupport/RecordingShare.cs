using Tinkerfall.Platform;

namespace Tinkerfall.TestSupport;

/// <summary>Keeps every share request of a run, in order.</summary>
public sealed class RecordingShare : IShareService
{
    public List<(string Subject, string Body)> Shared { get; } = new();

    public void ShareText(string subject, string body) => Shared.Add((subject, body));
}
