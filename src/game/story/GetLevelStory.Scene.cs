using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class GetLevelStory
{
    /// <summary>How far above the label the story panel sits.</summary>
    public const int PANEL_DEPTH = 4;

    private State currentState
    {
        get
        {
            if (GameController.s is { } game) return game.state;
            return revealing ? State.intro : State.start;
        }
    }

    private static void SetState(State state)
    {
        if (GameController.s is { } game) game.state = state;
    }

    private void SetPanels(bool active)
    {
        objectivePanel?.SetActive(active);
        uiPanel?.SetActive(active);
        tutorialPanel?.SetActive(active);
    }

    /// <summary>The label's parent's parent's parent's parent; null (with a log line) when the label has no such ancestor.</summary>
    private GameObject? StoryPanel()
    {
        if (text is null)
        {
            if (!debug) Log.Error($"GetLevelStory on '{GameObject.Name}' has no text label; the sub-level starts without a story");
            return null;
        }
        var t = text.Transform;
        for (var i = 0; i < PANEL_DEPTH && t is not null; i++) t = t.Parent;
        if (t is null) Log.Error($"GetLevelStory on '{GameObject.Name}': the label '{text.GameObject.Name}' has no object {PANEL_DEPTH} levels above it to act as the story panel");
        return t?.GameObject;
    }
}
