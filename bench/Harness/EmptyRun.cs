using Tinkerfall.Platform;

namespace Tinkerfall.Bench.Harness;

/// <summary>
/// A headless runtime over a content folder of its own holding one empty scene, for benchmarks that build their
/// world in code; <paramref name="build"/> runs inside the runtime's scope once the scene is loaded.
/// </summary>
public sealed class EmptyRun : IDisposable
{
    private readonly string _content;

    public EmptyRun(Action build)
    {
        _content = Path.Combine(Path.GetTempPath(), "tinkerfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "scenes", "registry.json"), """{ "first": "empty", "scenes": { "empty": "empty.json" } }""");
        File.WriteAllText(Path.Combine(_content, "scenes", "empty.json"), """{ "objects": [] }""");
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = _content, Host = new HeadlessHost(), EchoLogToStderr = false });
        using (Runtime.Enter())
        {
            Runtime.Scenes.LoadNow("empty");
            build();
            World = PhysicsWorld.Current;
        }
    }

    public Runtime Runtime { get; }

    public PhysicsWorld World { get; }

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }
}
