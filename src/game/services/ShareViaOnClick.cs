using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Shares a plain text (subject and body) through the machine's share service. On the desktop, which has no
/// share sheet, the text goes to the clipboard and a toast says so.
/// </summary>
public sealed class ShareViaOnClick : Behaviour
{
    public string subject = "";
    public string body = "";

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"ShareViaOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
    }

    /// <summary>One send request with the subject and body as they stand, empty ones included.</summary>
    public void click() => ShareSdk.Current.ShareText(subject ?? "", body ?? "");
}
