using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Holds one sub-level grid per level, in level order, and shows only the selected level's, each time its
/// object is activated. What activates it again after a level is chosen is scene data (<see cref="ReactivateOnClick"/>).
/// </summary>
public sealed class SubLevelShow : Behaviour
{
    protected override void OnEnable()
    {
        var count = Transform.ChildCount;
        for (var i = 0; i < count; i++) Transform.GetChild(i).GameObject.SetActive(false);
        var selected = LevelManager.s?.selectedLevel ?? 0;
        if (selected >= 0 && selected < count) Transform.GetChild(selected).GameObject.SetActive(true);
        else Log.Error($"SubLevelShow on '{GameObject.Name}': no grid for level index {selected} ({count} grids)");
    }
}
