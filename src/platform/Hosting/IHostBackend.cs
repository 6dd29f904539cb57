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

    /// <summary>Opens an http or https address with the system's browser. The caller has checked the scheme.</summary>
    void OpenUrl(string url);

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

    /// <summary>Opens an http or https address; anything else is refused with a log line.</summary>
    public static bool OpenUrl(string? url)
    {
        var rt = Runtime.Current;
        if (!IsWebAddress(url))
        {
            rt.Log.Warn($"open address refused: '{url}' is not an http or https address");
            return false;
        }
        rt.Host.OpenUrl(url!);
        return true;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public static void SetClipboard(string text) => Runtime.Current.Host.SetClipboard(text);

    public static string? GetClipboard() => Runtime.Current.Host.GetClipboard();
}
