using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Audio;

/// <summary>
/// <c>tinkerfall audio-test --clip ID --seconds S [--mode oneshot|track]</c>: opens the audio device and plays a
/// clip for a while through the same output the game uses, either as overlapping one-shots (a new one every half
/// clip) or as the looping track, so that a recording of the machine's output can be checked against the clip.
/// It prints what the clip should sound like (its dominant frequency and level) before it plays.
/// </summary>
public static class AudioSelfTest
{
    /// <returns>0 when the clip played; 2 for a bad clip id, 3 when there is no audio device.</returns>
    public static int Run(string clipId, float seconds, bool asTrack = false)
    {
        var log = new GameLog(null, echoToStderr: true);
        var clips = new ClipLibrary(new ContentFiles(ContentFiles.Locate()), log);
        AudioClip clip;
        try
        {
            clip = clips.Load(clipId);
        }
        catch (AudioRecipeException e)
        {
            Console.Error.WriteLine($"audio-test: {e.Message}");
            return 2;
        }
        var samples = clip.Samples;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"audio-test clip={clip.Id} length_s={clip.Length:0.###} dominant_hz={SignalMeasures.DominantFrequency(samples):0.0} rms={SignalMeasures.Rms(samples):0.0000} mode={(asTrack ? "track" : "oneshot")} seconds={seconds:0.###}"));

        using var output = new RaylibAudioOutput();
        output.Open(log, clips);
        if (!output.DeviceReady)
        {
            Console.Error.WriteLine("audio-test: no audio device");
            return 3;
        }

        if (!WaitForDevice(TimeSpan.FromSeconds(10)))
        {
            Console.Error.WriteLine("audio-test: the audio device opened but never asked for samples");
            return 3;
        }

        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var nextShot = 0.0;
        var shots = 0;
        if (asTrack) output.PlayTrack(clip, 1f, loop: true);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (!asTrack && now >= nextShot)
            {
                output.PlayOneShot(clip, 1f);
                shots++;
                nextShot += Math.Max(0.05, clip.Length / 2);
            }
            output.Update((float)(now - last));
            last = now;
            Thread.Sleep(5);
        }
        output.StopTrack();
        // Let the last one-shot's buffer drain into the device before it closes.
        Thread.Sleep(asTrack ? 100 : (int)Math.Min(1000, clip.Length * 1000));
        Console.WriteLine(asTrack ? "audio-test: track played" : $"audio-test: {shots} one-shots played");
        output.Dispose();
        output.CloseDevice();
        return 0;
    }

    /// <summary>
    /// A sound server can take a second or two after the device opens before it starts pulling audio; a stream of
    /// silence shows when it does, so the timed part of the test is heard in full.
    /// </summary>
    private static unsafe bool WaitForDevice(TimeSpan limit)
    {
        var stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
        var silence = new float[RaylibAudioOutput.StreamFrames];
        fixed (float* p = silence)
        {
            Raylib.UpdateAudioStream(stream, p, silence.Length);
            Raylib.UpdateAudioStream(stream, p, silence.Length);
        }
        Raylib.PlayAudioStream(stream);
        var clock = Stopwatch.StartNew();
        var pulled = false;
        while (!pulled && clock.Elapsed < limit)
        {
            pulled = Raylib.IsAudioStreamProcessed(stream);
            Thread.Sleep(5);
        }
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        return pulled;
    }
}
