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

    /// <summary>The screen point in the middle of the interface element at <paramref name="path"/>.</summary>
    public static Vector2 CentreOf(HeadlessGame g, string path) => g.With(() => g.Get(path).GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>Clicks an interface element (a button) through the pointer, as a player would.</summary>
    public static void Click(HeadlessGame g, string path)
    {
        Assert.True(g.With(() => g.Get(path).ActiveInHierarchy), $"{path} is not shown");
        g.Tap(CentreOf(g, path));
    }

    /// <summary>Presses <paramref name="key"/> with a modifier held (Ctrl+Z).</summary>
    public static void Chord(HeadlessGame g, Key modifier, Key key)
    {
        g.Host.HoldKey(modifier);
        g.PressKey(key);
        g.Host.HoldKey(modifier, false);
        g.Frame();
    }

    /// <summary>Types <paramref name="text"/> (letters, digits, '-') key by key.</summary>
    public static void Type(HeadlessGame g, string text)
    {
        foreach (var c in text)
            g.PressKey(c switch
            {
                '-' => Key.Minus,
                >= '0' and <= '9' => Key.D0 + (c - '0'),
                _ => Key.A + (char.ToLowerInvariant(c) - 'a'),
            });
    }

    public static Vector2 Screen(HeadlessGame g, Vector2 world) => g.With(() => EditorController.ScreenPoint(world));

    /// <summary>Drags with the pointer from one world point to another.</summary>
    public static void Drag(HeadlessGame g, Vector2 fromWorld, Vector2 toWorld, int frames = 12)
    {
        var from = Screen(g, fromWorld);
        var to = Screen(g, toWorld);
        g.Press(from);
        g.DragTo(from, to, frames);
        g.Release();
    }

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
