namespace Tinkerfall.Platform;

/// <summary>Hands a plain text to whatever the machine offers for sharing.</summary>
public interface IShareService
{
    void ShareText(string subject, string body);
}

/// <summary>
/// The share service of each run. The desktop has no share sheet, so unless another service is installed
/// the text goes to the clipboard and a short toast says so (<see cref="ClipboardShare"/>).
/// </summary>
public static class ShareSdk
{
    private static readonly RunLocal<IShareService> Installed = new(static _ => new ClipboardShare());

    public static IShareService Current => For(Runtime.Current);

    public static IShareService For(Runtime runtime) => Installed.For(runtime);

    public static void Install(Runtime runtime, IShareService service) => Installed.Set(runtime, service);
}

/// <summary>Share on the desktop: subject and body to the clipboard, and a toast telling the player.</summary>
public sealed class ClipboardShare : IShareService
{
    public const string CopiedMessage = "Copied to the clipboard: paste it anywhere to share";
    public const string NothingMessage = "Nothing to share";

    /// <summary>The clipboard text for a share: the subject, a blank line and the body (either may be missing).</summary>
    public static string Compose(string? subject, string? body)
    {
        subject = subject?.Trim() ?? "";
        body = body?.Trim() ?? "";
        if (subject.Length == 0) return body;
        if (body.Length == 0) return subject;
        return subject + "\n\n" + body;
    }

    public void ShareText(string subject, string body)
    {
        var text = Compose(subject, body);
        // An empty share leaves whatever the player had on the clipboard alone.
        if (text.Length == 0)
        {
            Toast.Show(NothingMessage);
            return;
        }
        App.SetClipboard(text);
        Toast.Show(CopiedMessage);
    }
}
