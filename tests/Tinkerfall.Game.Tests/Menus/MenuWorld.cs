using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>
/// A throw-away content folder and home folder for the menu and service tests, and games on them with the
/// recording advertising, analytics and share services installed before the first scene loads.
/// </summary>
public sealed class MenuWorld : ScratchContent
{
    public MenuWorld() : base("menus")
    {
        Home = Folder("menus-home");
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        // The shipped clips and controller templates, so the click and the switches sound as in the game.
        CopyShipped("audio", Path.Combine("templates", "audio"));
        // The texts code shows, so a toast or an ad reads in the player's language as in the game.
        Directory.CreateDirectory(Path.Combine(Root, "settings", "languages"));
        File.Copy(Path.Combine(ContentFiles.Locate(), TextCatalogue.File), Path.Combine(Root, TextCatalogue.File));
        Scene("empty", """{ "objects": [] }""");
    }

    public string Home { get; }

    public RecordingAdsSdk Ads { get; private set; } = new();
    public RecordingAnalytics Analytics { get; private set; } = new();
    public RecordingShare Share { get; private set; } = new();

    public MenuWorld Scene(string name, string json)
    {
        WriteScene(name, json);
        return this;
    }

    /// <summary>Makes <paramref name="name"/> the scene a run starts in.</summary>
    public MenuWorld First(string name)
    {
        WriteFirst(name);
        return this;
    }

    public MenuWorld Template(string name, string json)
    {
        var path = Path.Combine(Root, "templates", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>Writes a progress file in the home folder: one "flag stars" line per sub-level.</summary>
    public MenuWorld Progress(string file, params string[] lines)
    {
        File.WriteAllText(Path.Combine(Home, file), string.Join("\r\n", lines));
        return this;
    }

    /// <summary>A new run on this content and home folder, with fresh recording services.</summary>
    public HeadlessGame Game(ulong seed = 1, int width = 1280, int height = 720, bool recordingServices = true)
    {
        var g = new HeadlessGame(Root, homeFolder: Home, componentAssemblies: [typeof(GameAssembly).Assembly, typeof(MenuWorld).Assembly],
            seed: seed, width: width, height: height);
        if (recordingServices)
        {
            Ads = new RecordingAdsSdk();
            Analytics = new RecordingAnalytics();
            Share = new RecordingShare();
            AdsSdk.Install(g.Runtime, Ads);
            AnalyticsSdk.Install(g.Runtime, Analytics);
            ShareSdk.Install(g.Runtime, Share);
        }
        return g;
    }

    /// <summary>Clip ids of the one-shot sounds played so far in <paramref name="game"/>.</summary>
    public static List<string> Sounds(HeadlessGame game) =>
        ((RecordingAudioOutput)game.Runtime.Module<AudioModule>()!.Output).OneShots.Select(e => e.ClipId ?? "").ToList();
}

/// <summary>Scene pieces the tests put together.</summary>
public static class Pieces
{
    /// <summary>The run-long controllers: scene controller with its overlay, level manager, sound, music, ads, analytics.</summary>
    public static string Controllers(string levels = """[ { "fileName": "l1.dat", "levelTitle": "One", "totalLevels": 3 } ]""", string gameTitle = "", bool debug = false) => $$"""
        { "id": "Scenes", "components": [ { "type": "SceneController", "progressText": "@Scenes/Overlay/Text" } ],
          "children": [ { "name": "Overlay", "layer": "UI", "components": [ { "type": "Canvas", "sortOrder": 800 } ],
                          "children": [ { "name": "Text", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] } ] } ] },
        { "id": "Levels", "components": [ { "type": "LevelManager", "levels": {{levels}} } ] },
        { "template": "audio/sound" },
        { "template": "audio/music" },
        { "id": "Ads", "components": [ { "type": "AdmobController", "AD_BANNER_ID": "banner-unit", "INTERSTITIAL_ID": "interstitial-unit", "REWARD_ID": "reward-unit" } ] },
        { "id": "Analytics", "components": [ { "type": "GoogleAnalyticsController", "gameTitle": "{{gameTitle}}", "debug": {{(debug ? "true" : "false")}} } ] }
        """;

    /// <summary>A canvas root object holding <paramref name="children"/>.</summary>
    public static string Canvas(string id, string children) => $$"""
        { "id": "{{id}}", "layer": "UI", "components": [ { "type": "Canvas" } ], "children": [ {{children}} ] }
        """;

    /// <summary>A clickable button: a rectangle at a position with an image and a button, plus extra components.</summary>
    public static string Button(string name, float x, float y, string components = "", string children = "") => $$"""
        { "name": "{{name}}", "layer": "UI",
          "components": [ { "type": "RectTransform", "anchoredPosition": [{{x}}, {{y}}], "sizeDelta": [120, 60] }, { "type": "UiImage" }, { "type": "UiButton" }{{(components.Length > 0 ? ", " + components : "")}} ],
          "children": [ {{children}} ] }
        """;
}

/// <summary>Clicks through the real input path: a press and a release on the centre of the element.</summary>
public static class Clicks
{
    public static void Click(this HeadlessGame game, GameObject element)
    {
        var center = game.With(() => element.GetComponent<RectTransform>()!.ScreenRect.Center);
        game.Tap(center);
    }

    public static void Click(this HeadlessGame game, string path) => game.Click(game.Get(path));

    /// <summary>Runs frames until no scene is loading (at most five seconds).</summary>
    public static void SettleLoads(this HeadlessGame game)
    {
        Assert.True(game.RunUntil(() => !game.Runtime.Scenes.IsLoading && !(SceneController.s?.isLoading ?? false), 5f), "a scene load did not finish");
        game.Frames(2);
    }
}
