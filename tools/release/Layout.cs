namespace Tinkerfall.Release;

/// <summary>How each system wants a program laid out: a folder (Linux, Windows) or an app bundle (macOS).</summary>
internal sealed class Layout(string root, string publish, string icons, string version, string rid)
{
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>The game in a folder, its icon and menu entry beside it, and an installer for the user's menus.</summary>
    public void Linux()
    {
        Copy(publish, root);
        MakeExecutable(Path.Combine(root, "tinkerfall"));
        File.Copy(Icon("tinkerfall.png"), Path.Combine(root, "tinkerfall.png"));
        File.WriteAllText(Path.Combine(root, "tinkerfall.desktop"), DesktopEntry("tinkerfall", "tinkerfall"));
        var install = Path.Combine(root, "install.sh");
        File.WriteAllText(install, InstallScript.Replace("@ENTRY@", DesktopEntry("$dest/tinkerfall", "tinkerfall"), StringComparison.Ordinal));
        MakeExecutable(install);
    }

    /// <summary>The game in a folder; the executable already carries its icon (the build embeds it).</summary>
    public void Windows() => Copy(publish, root);

    /// <summary>Tinkerfall.app: the game in Contents/MacOS, its icon in Contents/Resources, described by Info.plist.</summary>
    public void MacOs()
    {
        var contents = Path.Combine(root, "Tinkerfall.app", "Contents");
        Copy(publish, Path.Combine(contents, "MacOS"));
        MakeExecutable(Path.Combine(contents, "MacOS", "tinkerfall"));
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        File.Copy(Icon("tinkerfall.icns"), Path.Combine(contents, "Resources", "tinkerfall.icns"));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist());
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
    }

    private string Icon(string file)
    {
        var path = Path.Combine(icons, file);
        return File.Exists(path) ? path : throw new InvalidOperationException($"no icon {path}: the desktop's build draws it");
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    private static void MakeExecutable(string file)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, Executable);
    }

    private string DesktopEntry(string exec, string icon) => $"""
        [Desktop Entry]
        Type=Application
        Name=Tinkerfall
        Comment=Build contraptions and watch the physics meet every goal
        Exec={exec}
        Icon={icon}
        Terminal=false
        Categories=Game;LogicGame;
        X-Tinkerfall-Version={version}

        """;

    private const string InstallScript = """
        #!/bin/sh
        # Puts Tinkerfall in your applications menu: the game goes to ~/.local/share/tinkerfall-game, a link to it to
        # ~/.local/bin/tinkerfall, the icon and menu entry to their usual places. ./install.sh --uninstall takes
        # them away again (your progress, in ~/.local/share/Tinkerfall, stays).
        set -eu
        here="$(cd "$(dirname "$0")" && pwd)"
        data="${XDG_DATA_HOME:-$HOME/.local/share}"
        dest="$data/tinkerfall-game"
        if [ "${1:-}" = "--uninstall" ]; then
          rm -rf "$dest" "$HOME/.local/bin/tinkerfall" "$data/applications/tinkerfall.desktop" "$data/icons/hicolor/256x256/apps/tinkerfall.png"
          echo "Tinkerfall removed (progress kept in $data/Tinkerfall)"
          exit 0
        fi
        rm -rf "$dest"
        mkdir -p "$dest" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
        cp -R "$here/." "$dest/"
        ln -sf "$dest/tinkerfall" "$HOME/.local/bin/tinkerfall"
        cp "$here/tinkerfall.png" "$data/icons/hicolor/256x256/apps/tinkerfall.png"
        cat > "$data/applications/tinkerfall.desktop" <<ENTRY
        @ENTRY@
        ENTRY
        command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
        echo "Tinkerfall installed: find it in your applications menu, or run ~/.local/bin/tinkerfall"

        """;

    private string InfoPlist() => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleName</key><string>Tinkerfall</string>
          <key>CFBundleDisplayName</key><string>Tinkerfall</string>
          <key>CFBundleIdentifier</key><string>game.tinkerfall</string>
          <key>CFBundleExecutable</key><string>tinkerfall</string>
          <key>CFBundleIconFile</key><string>tinkerfall.icns</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
          <key>CFBundleVersion</key><string>{version}</string>
          <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.puzzle-games</string>
          <key>LSMinimumSystemVersion</key><string>12.0</string>
          <key>LSArchitecturePriority</key><array><string>{(rid.EndsWith("arm64", StringComparison.Ordinal) ? "arm64" : "x86_64")}</string></array>
          <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """;
}
