using System.Globalization;
using Tinkerfall.Desktop.Audio;
using Tinkerfall.Desktop.Commands;

namespace Tinkerfall.Desktop;

public static partial class Program
{
    static partial void RunOtherCommand(CommandLine line, ref int exitCode)
    {
        if (line.Command != "audio-test") return;
        line.Allow("--clip", "--seconds", "--mode");
        var clip = line.One("--clip") ?? "STAR_UI";
        var secondsText = line.One("--seconds") ?? "3";
        if (!float.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || seconds > 600)
            throw new FormatException($"--seconds must be a number of seconds (0 ... 600), not '{secondsText}'");
        var mode = line.One("--mode") ?? "oneshot";
        if (mode is not "oneshot" and not "track") throw new FormatException($"--mode is oneshot or track, not '{mode}'");
        exitCode = AudioSelfTest.Run(clip, seconds, asTrack: mode == "track");
    }
}
