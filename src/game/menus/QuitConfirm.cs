using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// "Quit?" over the main panel: the back key on the bare main panel opens it instead of quitting at once. Yes
/// quits, No (or the back key again) closes it; the focus starts on Yes, so Enter confirms. Closing the window
/// itself quits without asking.
/// </summary>
public sealed class QuitConfirm : Behaviour
{
    private static readonly SharedInstance<QuitConfirm> Shared = new();
    public static QuitConfirm? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>The Yes button, focused when the question comes up.</summary>
    public UiButton? yes;

    /// <summary>Child 0, the question with its backdrop; this object stays active so that it is created with the scene.</summary>
    private GameObject? Window => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    public bool IsOpen => Window is { ActiveSelf: true };

    protected override void OnCreate() => s = this;

    public void Open()
    {
        if (Window is not { } window)
        {
            Log.Error($"QuitConfirm on '{GameObject.Name}' has no window (child 0); quitting without asking");
            App.Quit();
            return;
        }
        window.SetActive(true);
        if (yes is { IsDestroyed: false }) UiSystem.Current.Focus(yes);
    }

    public void Close() => Window?.SetActive(false);
}
