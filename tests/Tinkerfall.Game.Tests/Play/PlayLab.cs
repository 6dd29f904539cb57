using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>
/// A throw-away content folder holding the game's real templates, settings, art and animations plus the scenes a
/// test writes, and a headless game over it. <see cref="Level"/> puts the shipped level frame in front of a test's
/// puzzle, so the tests go through the same buttons, bar, input controller and interface the levels use.
/// </summary>
public sealed class PlayLab : ScratchContent
{
    public PlayLab() : base("play")
    {
        CopyShipped("templates", "settings", "art", "animations", "audio");
        Scene("empty", "");
    }

    public HeadlessGame? Game { get; private set; }

    /// <summary>Writes a scene of the given object definitions (comma-separated JSON objects).</summary>
    public PlayLab Scene(string name, string objectsJson)
    {
        WriteScene(name, $$"""{ "objects": [ {{objectsJson}} ] }""");
        return this;
    }

    /// <summary>
    /// A level scene: the shipped frame (story switched off, the game controller starting in <paramref name="state"/>),
    /// inventory slots of (template, count), then the puzzle's objects.
    /// </summary>
    public PlayLab Level(string name, string puzzleJson, string state = "start", params (string Template, int Count)[] slots) =>
        Level(name, puzzleJson, "", state, slots);

    /// <summary>As above, with <paramref name="beforeJson"/> objects (run-long controllers) created ahead of the frame.</summary>
    public PlayLab Level(string name, string puzzleJson, string beforeJson, string state, params (string Template, int Count)[] slots) =>
        Level(name, puzzleJson, beforeJson, state, "", slots);

    /// <summary>As above, with more <paramref name="frameOverrides"/> of the frame's children ("\"Child/Path\": { ... }" entries).</summary>
    public PlayLab Level(string name, string puzzleJson, string beforeJson, string state, string frameOverrides, params (string Template, int Count)[] slots)
    {
        var slotJson = string.Join(", ", slots.Select(s =>
            $$"""{ "template": "frame/slot", "components": [ { "type": "ItemInfo", "itemTemplate": "#{{s.Template}}", "totalItem": {{s.Count}} } ] }"""));
        var frame = $$"""
            { "id": "Frame", "template": "frame/level",
              "components": [ { "type": "GameController", "state": "{{state}}" } ],
              "overrides": {
                "Canvas/StoryPanel": { "active": false },{{(frameOverrides.Length > 0 ? frameOverrides + "," : "")}}
                "Canvas/Hud/Bar": { "children": [ {{slotJson}} ] } } }
            """;
        var all = new[] { beforeJson, frame, puzzleJson }.Where(j => j.Trim().Length > 0);
        return Scene(name, string.Join(", ", all));
    }

    /// <summary>Writes the <see cref="Level"/> "level" of these pieces, loads it and runs its first frame.</summary>
    public HeadlessGame StartLevel(string puzzleJson, string state = "start", params (string Template, int Count)[] slots)
    {
        Level("level", puzzleJson, state, slots);
        var game = Load("level");
        game.Frame();
        return game;
    }

    /// <summary>As <see cref="StartLevel"/> in the start state, then waits for the inventory bar to slide in, so items can be taken out of it.</summary>
    public HeadlessGame StartPlacing(string puzzleJson, params (string Template, int Count)[] slots)
    {
        var game = StartLevel(puzzleJson, "start", slots);
        Assert.True(game.RunUntil(() => InventoryBar.s!.IsShown, 2));
        return game;
    }

    /// <summary>Starts a game on this folder and loads <paramref name="scene"/>; no frame has run yet.</summary>
    public HeadlessGame Load(string scene, ulong seed = 1, Action<Runtime>? beforeLoad = null)
    {
        Game?.Dispose();
        Game = new HeadlessGame(Root, componentAssemblies: [typeof(GameController).Assembly, typeof(PlayLab).Assembly], seed: seed);
        beforeLoad?.Invoke(Game.Runtime);
        Game.Load(scene);
        return Game;
    }

    public override void Dispose()
    {
        Game?.Dispose();
        base.Dispose();
    }
}

/// <summary>Small conveniences over a running level.</summary>
public static class LevelProbe
{
    public static GameController Controller(this HeadlessGame game) => game.With(() => GameController.s!);

    public static InputController Input(this HeadlessGame game) => game.Get("Frame/Input").GetComponent<InputController>()!;

    /// <summary>The screen point at which the main camera sees a world point.</summary>
    public static Vector2 ScreenOf(this HeadlessGame game, float x, float y) => game.With(() =>
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    });

    /// <summary>The centre of an interface element on the screen.</summary>
    public static Vector2 ScreenOf(this HeadlessGame game, GameObject ui) => game.With(() => ui.GetComponent<RectTransform>()!.ScreenRect.Center);

    public static GameObject Slot(this HeadlessGame game, int index) => game.With(() => InventoryBar.s!.Transform.GetChild(index).GameObject);

    /// <summary>Drags touch 0 from one screen point to another over <paramref name="frames"/> frames and lifts it.</summary>
    public static void DragAndDrop(this HeadlessGame game, Vector2 from, Vector2 to, int frames = 20)
    {
        game.Press(from);
        game.DragTo(from, to, frames);
        game.MoveTo(to, 2);
        game.Release();
    }
}
