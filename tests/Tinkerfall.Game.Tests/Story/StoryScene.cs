using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Progress;

namespace Tinkerfall.Game.Tests.Story;

/// <summary>
/// Publishes the scene's game controller as the shared one when its creation did not, so these tests depend only
/// on the controller's <c>state</c>. Sits after the <see cref="GameController"/> on the same object.
/// </summary>
public sealed class PublishGameController : Behaviour
{
    protected internal override void OnCreate()
    {
        var own = GetComponent<GameController>();
        if (own is not null && !ReferenceEquals(GameController.s, own)) GameController.s = own;
    }
}

/// <summary>
/// A level scene "1_1" built on the shipped story panel: a game controller, the three panels the story hides, and
/// the panel under a canvas; a "menu" scene carries the level manager so a test can choose the level and
/// sub-level first.
/// </summary>
public static class StoryScene
{
    public const int FramesPerSecond = 60;

    public static string ShippedTemplate => File.ReadAllText(Path.Combine(ContentFiles.Locate(), "templates", "story", "panel.json"));

    public static GameContent Level(this GameContent content, bool debug = false, bool objectiveActive = true, string storyOverrides = "")
    {
        content.Template("story/panel", ShippedTemplate);
        content.Scene("menu", $$"""
            { "objects": [ { "id": "Manager", "components": [ {{GameContent.Manager(levels: [("level1.dat", 8), ("level2.dat", 8), ("level3.dat", 8)])}} ] } ] }
            """);
        return content.Scene("1_1", $$"""
            { "objects": [
                { "id": "Game", "components": [ { "type": "GameController" }, { "type": "PublishGameController" } ] },
                { "id": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                    { "id": "Objective", "active": {{(objectiveActive ? "true" : "false")}} },
                    { "id": "UI" },
                    { "id": "Tutorial" },
                    { "id": "Story", "template": "story/panel", "components": [
                        { "type": "GetLevelStory", "objectivePanel": "@Objective", "uiPanel": "@UI", "tutorialPanel": "@Tutorial", "debug": {{(debug ? "true" : "false")}} {{storyOverrides}} } ] }
                ] }
            ] }
            """);
    }

    /// <summary>Loads "menu" (the level manager), chooses the level and sub-level, and loads "1_1" without running a frame.</summary>
    public static HeadlessGame Play(this GameContent content, int level = 0, int subLevel = 0, int language = 0)
    {
        var game = content.Game();
        game.With(() => { if (language != 0) Prefs.SetInt("Language", language); });
        game.Load("menu");
        game.With(() =>
        {
            LevelManager.s!.selectedLevel = level;
            LevelManager.s.levels[level].selectedSubLevel = subLevel;
        });
        game.Load("1_1");
        return game;
    }

    public static State State(this HeadlessGame game) => game.With(() => GameController.s!.state);

    public static string Shown(this HeadlessGame game) => game.Get("Canvas/Story/Card/Paper/Lines/Text").GetComponent<Label>()!.Text;

    public static string Animation(this HeadlessGame game) => game.Get("Canvas/Story").GetComponent<Animator>()!.CurrentStateName;

    public static bool PanelUp(this HeadlessGame game) => game.Get("Canvas/Story").ActiveSelf;

    public static bool[] Panels(this HeadlessGame game) =>
        [game.Get("Canvas/Objective").ActiveSelf, game.Get("Canvas/UI").ActiveSelf, game.Get("Canvas/Tutorial").ActiveSelf];
}
