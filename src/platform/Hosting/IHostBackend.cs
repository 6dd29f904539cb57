namespace Tinkerfall.Platform;

/// <summary>
/// What the platform needs from the machine, implemented by the desktop host and faked by the headless one.
/// </summary>
public interface IHostBackend
{
    /// <summary>Fills this frame's raw pointer and key state.</summary>
    void PollInput(InputState.Frame frame);

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>
    /// Opens an http or https address with the system's browser. The caller has checked the scheme. Returns null
    /// when the system took the address, otherwise why it could not (no opener, the opener failed).
    /// </summary>
    string? OpenUrl(string url);

    void SetClipboard(string text);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetClipboard();

    /// <summary>The player asked to leave; the host ends the run after this frame.</summary>
    void RequestQuit();
}

/// <summary>Quitting, addresses, clipboard: the few things a game asks of the machine directly.</summary>
public static class App
{
    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit()
    {
        var rt = Runtime.Current;
        rt.QuitRequested = true;
        rt.Host.RequestQuit();
    }

    /// <summary>The toast shown when the system could not open an address; {0} is the reason.</summary>
    public const string BrowserFailedMessage = "Could not open the browser: {0}";

    /// <summary>
    /// Opens an http or https address; anything else is refused with a log line. When the system cannot open it,
    /// a log line and a short toast say so.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        var rt = Runtime.Current;
        if (!IsWebAddress(url))
        {
            rt.Log.Warn($"open address refused: '{url}' is not an http or https address");
            return false;
        }
        if (rt.Host.OpenUrl(url!) is not { } why) return true;
        rt.Log.Warn($"could not open {url}: {why}");
        Toast.Show(Texts.Format(BrowserFailedMessage, why));
        return false;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public static void SetClipboard(string text) => Runtime.Current.Host.SetClipboard(text);

    public static string? GetClipboard() => Runtime.Current.Host.GetClipboard();
}
