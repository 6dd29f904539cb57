using System.Diagnostics;
using System.Globalization;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Audio;

/// <summary>
/// audio-test --scene: a sub-level won in the window with the game's own sound, as a player would hear it. The
/// solution's touches (found by the verifier, headless) are played in real time; after the win the win panel runs
/// for a while. It prints when the simulation started, when the win panel came up and how long the run went on
/// after it, and the win jingle's own measures, so a recording of the sound device can be cut at those moments.
/// No music plays, so what is heard is the effects alone.
/// </summary>
internal static class AudioSceneTest
{
    private const float FrameTime = 1f / 60f;

    public static int Run(string scene, float afterWin)
    {
        var check = new LevelVerifier().PlaySolution(scene);
        if (!check.won)
        {
            Console.Error.WriteLine($"audio-test: {scene}: {check.failure}");
            return 2;
        }
        using var window = new GameWindow();
        var host = new WindowHost(window.Log) { Scripted = true };
        var runtime = window.CreateRuntime(host, 1);
        AdsSdk.SwitchOffForRun(runtime);
        AudioClip win;
        using (runtime.Enter())
        {
            Prefs.SetInt(SetTextLanguage.LANGUAGE_KEY, SetTextLanguage.ENGLISH);
            // The effects' controller, as the first scene brings it; the music's is left out.
            GameObject.Instantiate(runtime.Templates.Get("audio/sound", "audio-test", "$"));
            SceneByName.Prepare(scene);
            runtime.Scenes.LoadNow(scene);
            win = AudioClips.Find(nameof(SoundController.SoundList.WIN)) ?? throw new InvalidOperationException("there is no WIN clip");
        }
        var script = InputScript.Parse(scene + ".script", check.script);
        var clock = Stopwatch.StartNew();
        double? playAt = null;
        double? winAt = null;
        var frame = 0;
        while (!window.CloseRequested && clock.Elapsed.TotalSeconds < 120)
        {
            script.Advance(host);
            window.Frame(runtime, host, FrameTime);
            frame++;
            State? state;
            using (runtime.Enter()) state = GameController.s?.state;
            var now = clock.Elapsed.TotalSeconds;
            if (playAt is null && state == State.play) playAt = now;
            if (winAt is null && state == State.end) winAt = now;
            if (winAt is { } w && now - w >= afterWin) break;
            // Real time, as a player's run: the sounds come when they would.
            var ahead = frame * FrameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        // What the device still holds drains before the report.
        Thread.Sleep(300);
        var samples = win.Samples;
        var tail = winAt is { } at ? clock.Elapsed.TotalSeconds - at : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"audio-test scene={scene} won={(winAt is not null ? "yes" : "no")} play_at_s={playAt ?? -1:0.000} win_at_s={winAt ?? -1:0.000} tail_s={tail:0.000} win_length_s={win.Length:0.###} win_dominant_hz={SignalMeasures.DominantFrequency(samples):0.0} win_rms={SignalMeasures.Rms(samples):0.0000}"));
        return winAt is null ? 1 : 0;
    }
}
