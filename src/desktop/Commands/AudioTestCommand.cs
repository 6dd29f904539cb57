using System.Globalization;
using Tinkerfall.Desktop.Audio;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// audio-test: plays one clip on the machine's sound device and reports what the device did; with --scene, wins
/// that sub-level in the window with the game's own sound (see <see cref="AudioSceneTest"/>).
/// </summary>
internal static class AudioTestCommand
{
    public static int Run(CommandLine line)
    {
        line.Allow("--clip", "--seconds", "--mode", "--scene", "--after-win");
        if (line.One("--scene") is { } scene)
        {
            var afterText = line.One("--after-win") ?? "2.5";
            if (!float.TryParse(afterText, NumberStyles.Float, CultureInfo.InvariantCulture, out var after) || !(after > 0) || after > 60)
                throw new FormatException($"--after-win must be a number of seconds (0 ... 60), not '{afterText}'");
            return AudioSceneTest.Run(scene, after);
        }
        var clip = line.One("--clip") ?? "STAR_UI";
        var secondsText = line.One("--seconds") ?? "3";
        if (!float.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || seconds > 600)
            throw new FormatException($"--seconds must be a number of seconds (0 ... 600), not '{secondsText}'");
        var mode = line.One("--mode") ?? "oneshot";
        if (mode is not "oneshot" and not "track") throw new FormatException($"--mode is oneshot or track, not '{mode}'");
        return AudioSelfTest.Run(clip, seconds, asTrack: mode == "track");
    }
}
