using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Switches keyboard and gamepad focus on for the scene that holds it: arrows, Tab and the pad move a ring
/// through the buttons, Enter, Space or A click. The menu's controller does the same for the menu scene.
/// </summary>
public sealed class FocusNavigation : Behaviour
{
    protected override void Start() => UiSystem.Current.KeyboardNavigation = true;
}
