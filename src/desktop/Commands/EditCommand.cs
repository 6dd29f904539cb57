using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// The level editor in the window, on the player's level NAME (levels/NAME.json in the home folder, a new
/// level when there is none, "level-N" when no name is given). With --check it opens no window: it plays
/// the saved level's solution and an empty run headless and prints the verifier's table.
/// </summary>
internal static class EditCommand
{
    public static int Run(CommandLine args)
    {
        var words = args.Words(max: 1);
        args.Allow("--frames", "--no-ads", "--check");
        var name = words.Count > 0 ? words[0] : null;
        if (name is not null && !EditorSession.IsLevelName(name))
            throw new FormatException($"'{name}' is not a level name (letters, digits, '_' and '-', at most 40, starting with a letter or digit)");
        if (args.Flag("--check")) return Check(name ?? throw new FormatException("edit --check needs the NAME of a saved level"));

        return PlayCommand.InWindow(args, runtime =>
        {
            var session = EditorSession.Current;
            session.Open(name ?? EditorSession.FreeName());
            session.backScene = "menu";
            runtime.Scenes.LoadAsync(EditorSession.EDITOR_SCENE);
            return null;
        });
    }

    private static int Check(string name)
    {
        var content = ContentFiles.Locate();
        var path = Path.Combine(RuntimeOptions.DefaultHomeFolder(), SceneManager.HomeLevelsFolderName, name + ".json");
        string text;
        try
        {
            text = SafeFile.ReadText(path, SceneManager.HomeLevelReadCap);
        }
        catch (FileNotFoundException)
        {
            Console.Error.WriteLine($"edit --check: there is no level file {path}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"edit --check: {e.Message}");
            return 1;
        }
        var check = LevelSaver.Verify(text, content, path) with { scene = name };
        Console.WriteLine(VerifyReport.Table([check]));
        return check.passed ? 0 : 1;
    }
}
