using System.Text.RegularExpressions;
using Tinkerfall.Game;

namespace Tinkerfall.Reliability.Tests.Game;

/// <summary>
/// The shipped game on a given home folder, driven the way a player goes: first scene, language chooser when it
/// asks, menu, a level scene played through its solution. Used to show that the game starts and plays after a fault.
/// </summary>
public static partial class ShippedGame
{
    public static HeadlessGame Launch(string home, ulong seed = 1) =>
        new(homeFolder: home, componentAssemblies: [typeof(GameAssembly).Assembly], seed: seed);

    /// <summary>Level scenes by name ("1_1", ...), in order; the demo level when no numbered one is registered yet.</summary>
    public static IReadOnlyList<string> LevelScenes(HeadlessGame game)
    {
        var names = game.Runtime.Scenes.Registry.Files.Keys.Where(n => LevelName().IsMatch(n))
            .OrderBy(n => int.Parse(n.Split('_')[0])).ThenBy(n => int.Parse(n.Split('_')[1])).ToList();
        if (names.Count == 0 && game.Runtime.Scenes.Registry.Files.ContainsKey("demo_level")) names.Add("demo_level");
        return names;
    }

    [GeneratedRegex("^[0-9]+_[0-9]+$")]
    private static partial Regex LevelName();

    /// <summary>From the first scene to the menu: chooses English when the chooser asks.</summary>
    public static void ToMenu(HeadlessGame game)
    {
        game.With(() => game.Runtime.Scenes.LoadAsync(game.Runtime.Scenes.Registry.FirstScene));
        var chose = false;
        for (var frame = 0; frame < 1200; frame++)
        {
            var active = game.Runtime.Scenes.Active.Name;
            if (active == "menu" && !game.Runtime.Scenes.IsLoading && !game.With(() => SceneController.s?.isLoading ?? false))
            {
                game.Frames(10);
                return;
            }
            if (!chose && active == game.Runtime.Scenes.Registry.FirstScene && game.Find("Chooser/Card/English") is { ActiveInHierarchy: true } english
                && game.With(() => english.GetComponent<RectTransform>() is { IsScaledVisible: true } && english.GetComponent<UiButton>() is { IsInteractable: true }))
            {
                chose = true;
                game.Frames(30);
                Click(game, english);
                continue;
            }
            game.Frame();
        }
        Assert.Fail($"the game did not reach the menu: still in '{game.Runtime.Scenes.Active.Name}'; log: {string.Join(" | ", game.Runtime.Log.Lines.TakeLast(5))}");
    }

    /// <summary>A press and a release on the centre of an interface element, through the real input path.</summary>
    public static void Click(HeadlessGame game, GameObject element) =>
        game.Tap(game.With(() => element.GetComponent<RectTransform>()!.ScreenRect.Center));

    /// <summary>Loads a level scene through the scene controller as the menus do, and plays its solution.</summary>
    public static SolutionResult PlayLevel(HeadlessGame game, string scene)
    {
        game.With(() =>
        {
            if (LevelManager.s is { } manager && LevelName().IsMatch(scene))
            {
                var parts = scene.Split('_');
                manager.selectedLevel = int.Parse(parts[0]) - 1;
                if (manager.selected is { } level) level.selectedSubLevel = int.Parse(parts[1]) - 1;
            }
            var controller = SceneController.s ?? throw new InvalidOperationException("no scene controller");
            controller.loadLevel(scene);
        });
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == scene && !game.Runtime.Scenes.IsLoading
            && !(SceneController.s?.isLoading ?? false), 20f), $"'{scene}' did not load");
        var solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
        return new SolutionPlayer(new HeadlessPlayDriver(game)).Play(solution);
    }

    /// <summary>Starts the game, reaches the menu and wins the first level scene.</summary>
    public static SolutionResult StartAndPlay(HeadlessGame game)
    {
        ToMenu(game);
        var levels = LevelScenes(game);
        Assert.NotEmpty(levels);
        var result = PlayLevel(game, levels[0]);
        Assert.True(result.won, $"{levels[0]}: {result}");
        return result;
    }
}
