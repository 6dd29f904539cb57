namespace Tinkerfall.Game.Tests.Audio;

/// <summary>
/// A throw-away content folder with the shipped sound recipes and audio templates, the scenes a test writes, and a
/// headless game over it that records what it would have played.
/// </summary>
public sealed class AudioWorld : ScratchContent
{
    public AudioWorld() : base("audio")
    {
        CopyShipped("audio", Path.Combine("templates", "audio"));
        Scene("empty");
    }

    public HeadlessGame? Game { get; private set; }

    public RecordingAudioOutput Output => (RecordingAudioOutput)Game!.Runtime.Module<AudioModule>()!.Output;

    /// <summary>The shipped sound and music controllers, from their templates.</summary>
    public const string Controllers = """{ "template": "audio/sound" }, { "template": "audio/music" }""";

    public AudioWorld Scene(string name, params string[] objects)
    {
        WriteScene(name, $$"""{ "objects": [ {{string.Join(", ", objects)}} ] }""");
        return this;
    }

    /// <summary>Starts a game, sets preferences first (as an earlier run would have left them), and loads <paramref name="scene"/>.</summary>
    public HeadlessGame Start(string scene, params (string Key, int Value)[] prefs)
    {
        Game?.Dispose();
        Game = new HeadlessGame(Root, componentAssemblies: [typeof(GameController).Assembly, typeof(AudioWorld).Assembly]);
        Game.With(() =>
        {
            foreach (var (key, value) in prefs) Prefs.SetInt(key, value);
        });
        Game.Load(scene);
        return Game;
    }

    /// <summary>Loads a scene the way the game does, through the scene controller, and waits for it.</summary>
    public void LoadThroughSceneController(string scene)
    {
        Game!.With(() => SceneController.s!.loadLevelName(scene));
        Assert.True(Game.RunUntil(() => !SceneController.s!.isLoading && Game.Runtime.Scenes.Active.Name == scene, 5), $"scene {scene} did not load");
    }

    /// <summary>Clip ids of the one-shots played since the last <see cref="RecordingAudioOutput.Clear"/>.</summary>
    public string[] OneShotIds => Output.OneShots.Select(e => e.ClipId!).ToArray();

    public static string Controller(State state) =>
        $$"""{ "id": "Game", "components": [ { "type": "GameController", "state": "{{state}}", "gameObjective": 1 } ] }""";

    public override void Dispose()
    {
        Game?.Dispose();
        base.Dispose();
    }
}
