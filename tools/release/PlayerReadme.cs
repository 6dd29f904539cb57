namespace Tinkerfall.Release;

/// <summary>README.txt of a player archive: how to start the game on that system and where it keeps its files.</summary>
internal static class PlayerReadme
{
    public static string For(string rid, string version)
    {
        var start = rid switch
        {
            _ when rid.StartsWith("win", StringComparison.Ordinal) => """
                Start: double-click tinkerfall.exe. Nothing needs installing; Windows may ask once whether to run a program
                from the internet ("More info", then "Run anyway").
                Your progress, settings and the log are in %LOCALAPPDATA%\Tinkerfall.
                """,
            _ when rid.StartsWith("osx", StringComparison.Ordinal) => """
                Start: move Tinkerfall.app to Applications and open it. The app is not signed by a registered developer, so
                the first time macOS refuses it: right-click (or Control-click) the app, choose Open, then Open again. If
                macOS still says the app is damaged, run once in Terminal:
                    xattr -dr com.apple.quarantine /Applications/Tinkerfall.app
                    codesign --force --deep --sign - /Applications/Tinkerfall.app
                Your progress, settings and the log are in ~/Library/Application Support/Tinkerfall.
                """,
            _ => """
                Start: run ./tinkerfall in this folder (or double-click it in a file manager). ./install.sh adds Tinkerfall
                to your applications menu and puts a `tinkerfall` command in ~/.local/bin; ./install.sh --uninstall takes
                both away again. The game needs a desktop session (X11, or Wayland with XWayland) and OpenGL 3.3.
                Your progress, settings and the log are in ~/.local/share/Tinkerfall.
                """,
        };
        var text = $"""
            Tinkerfall {version}

            A physics puzzle game: read the story line, take items out of the inventory bar, drag and turn them into
            place, press Play and watch the contraption meet every goal. Stars you collect open the later levels.

            {start}

            Playing: the left mouse button is your finger. Space plays or stops, P or Escape pauses, Ctrl+Z and Ctrl+Y undo
            and redo, R restarts, F1 lists every key, F11 toggles full screen. Settings (in the main menu) switch sound,
            music, language, the house ads, the frame rate (60 by default; 30, 120 or no cap) and smooth edges (automatic:
            on with a graphics card, off when the computer draws in software; a change counts from the next start).

            From a terminal: tinkerfall --version prints the version, tinkerfall --help lists the other commands.
            If the game cannot open a window it says so and exits; anything unexpected is written to tinkerfall.log in
            the folder above (the last three logs of up to 1 MB each are kept).

            LICENSE.txt lists the software and the font that ship with the game and their licences.

            """;
        return text.ReplaceLineEndings(rid.StartsWith("win", StringComparison.Ordinal) ? "\r\n" : "\n");
    }
}
