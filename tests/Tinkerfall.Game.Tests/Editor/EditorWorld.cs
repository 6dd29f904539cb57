using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>A headless game with a home folder of its own, for the level editor's tests.</summary>
public sealed class EditorWorld : IDisposable
{
    public readonly string Home = Path.Combine(Path.GetTempPath(), "tinkerfall-editor-" + Guid.NewGuid().ToString("N"));

    public string LevelsFolder => Path.Combine(Home, SceneManager.HomeLevelsFolderName);

    public HeadlessGame Game()
    {
        var g = new HeadlessGame(homeFolder: Home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        AdsSdk.Install(g.Runtime, new RecordingAdsSdk());
        AnalyticsSdk.Install(g.Runtime, new RecordingAnalytics());
        return g;
    }

    /// <summary>A game in the editor on level <paramref name="name"/>, its first frames run.</summary>
    public HeadlessGame InEditor(string name)
    {
        var g = Game();
        g.With(() => EditorSession.Current.Open(name));
        g.Load(EditorSession.EDITOR_SCENE);
        g.Frames(3);
        return g;
    }

    /// <summary>Copies a packaged scene file into the levels folder as NAME.json.</summary>
    public void CopyLevel(string contentScene, string name)
    {
        Directory.CreateDirectory(LevelsFolder);
        var content = ContentFiles.Locate();
        File.Copy(Path.Combine(content, "scenes", contentScene), Path.Combine(LevelsFolder, name + ".json"), overwrite: true);
    }

    public static EditorController Editor(HeadlessGame g) => g.With(() => EditorController.s!);

    /// <summary>Runs frames until the named scene is loaded and settled.</summary>
    public static void ArriveIn(HeadlessGame g, string scene)
    {
        Assert.True(g.RunUntil(() => g.Runtime.Scenes.Active.Name == scene && !g.Runtime.Scenes.IsLoading, 15f), $"still in '{g.Runtime.Scenes.Active.Name}', not '{scene}'");
        g.SettleLoads();
    }

    public void Dispose()
    {
        try { Directory.Delete(Home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
