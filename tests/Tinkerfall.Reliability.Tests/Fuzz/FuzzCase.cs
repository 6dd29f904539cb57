using System.Diagnostics;
using System.Text;
using Tinkerfall.Game;

namespace Tinkerfall.Reliability.Tests.Fuzz;

public enum FuzzVerdict
{
    /// <summary>The mutant still made a scene (many mutations keep a file valid).</summary>
    Loaded,
    /// <summary>The loader refused it with its own error naming the file and a JSON path.</summary>
    Refused,
    /// <summary>Anything else: another exception type, an error that does not name the file and path, or a hang.</summary>
    Fault,
}

public sealed record FuzzResult(FuzzVerdict Verdict, string Detail, TimeSpan Time);

/// <summary>
/// One fuzz case: the mutant replaces its file in the sandbox, a fresh run starts on the sandbox and loads
/// what uses the file (the scene itself, a probe scene copying the template, or the first scene for the
/// registry), either at once or asynchronously through the frame loop as the game does.
/// </summary>
public static class FuzzCase
{
    /// <summary>Frames an asynchronous load may take before it counts as stuck.</summary>
    private const int LoadFrameLimit = 2_000;

    public static FuzzResult Run(ContentSandbox sandbox, FuzzTarget target, Mutant mutant, bool asynchronous)
    {
        var clock = Stopwatch.StartNew();
        sandbox.Write(target.Relative, mutant.Bytes);
        try
        {
            var (verdict, detail) = Load(sandbox, target, asynchronous);
            return new FuzzResult(verdict, detail, clock.Elapsed);
        }
        catch (Exception e)
        {
            return new FuzzResult(FuzzVerdict.Fault, Describe(e), clock.Elapsed);
        }
        finally
        {
            sandbox.Write(target.Relative, target.Original);
        }
    }

    private static (FuzzVerdict, string) Load(ContentSandbox sandbox, FuzzTarget target, bool asynchronous)
    {
        var scene = target.SceneName;
        if (target.TemplateName is { } template)
        {
            sandbox.Write(ContentSandbox.ProbeFile, Encoding.UTF8.GetBytes($$"""{ "objects": [ { "template": "{{template}}" } ] }"""));
            scene = ContentSandbox.ProbeScene;
        }
        HeadlessGame game;
        try
        {
            game = new HeadlessGame(sandbox.Root, homeFolder: sandbox.Home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        }
        catch (SceneFileException e) when (target.IsRegistry)
        {
            return Judge(e, target.Relative);
        }
        using (game)
        {
            var registry = game.Runtime.Scenes.Registry;
            if (target.IsRegistry) scene = registry.FirstScene;
            // The file an error must name: the mutated one, or for the registry the scene file it points at.
            var named = target.IsRegistry ? registry.Files[scene!] : target.Relative;
            if (scene is null || !asynchronous)
            {
                try
                {
                    game.With(() => scene is null ? game.Runtime.Scenes.LoadFileNow(target.Relative, target.Relative) : game.Runtime.Scenes.LoadNow(scene));
                }
                catch (SceneFileException e)
                {
                    return Judge(e, named);
                }
            }
            else
            {
                var op = game.With(() => game.Runtime.Scenes.LoadAsync(scene));
                for (var i = 0; i < LoadFrameLimit && !op.IsDone; i++) game.Frame();
                if (!op.IsDone) return (FuzzVerdict.Fault, $"the asynchronous load of '{scene}' was not done after {LoadFrameLimit} frames");
                if (op.Error is not null)
                {
                    var lines = game.Runtime.Log.Lines.Count(l => l.StartsWith("scene load failed", StringComparison.Ordinal));
                    if (lines != 1) return (FuzzVerdict.Fault, $"the failed load wrote {lines} failure lines to the log: {op.Error}");
                    return op.Error.StartsWith(named + ": $", StringComparison.Ordinal)
                        ? (FuzzVerdict.Refused, op.Error)
                        : (FuzzVerdict.Fault, $"the failed load's message does not start with {named} and a JSON path: {op.Error}");
                }
                if (game.Runtime.Scenes.Active.Name != scene) return (FuzzVerdict.Fault, $"the load reported success but '{game.Runtime.Scenes.Active.Name}' is active");
            }
            // First-frame start-up and a few frames: what loaded must also start.
            game.Frames(3);
            return (FuzzVerdict.Loaded, asynchronous ? "loaded through the frame loop" : "loaded at once");
        }
    }

    /// <summary>A refusal counts only when it names the mutated file and a JSON path ("$..."), and says what is wrong.</summary>
    private static (FuzzVerdict, string) Judge(SceneFileException e, string named)
    {
        if (e.File != named) return (FuzzVerdict.Fault, $"the error names {e.File}, not {named}: {e.Message}");
        if (!e.JsonPath.StartsWith('$')) return (FuzzVerdict.Fault, $"the error's JSON path is '{e.JsonPath}': {e.Message}");
        if (string.IsNullOrWhiteSpace(e.Problem)) return (FuzzVerdict.Fault, $"the error says nothing: {e.Message}");
        return (FuzzVerdict.Refused, e.Message);
    }

    public static string Describe(Exception e)
    {
        var frame = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("Tinkerfall", StringComparison.Ordinal)) ?? "";
        return $"{e.GetType().Name}: {e.Message} {frame}";
    }
}
