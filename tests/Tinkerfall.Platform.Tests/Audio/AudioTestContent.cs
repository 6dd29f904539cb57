using Tinkerfall.Platform.Tests.Core;

namespace Tinkerfall.Platform.Tests.Audio;

/// <summary>A content folder with two small clips: TONE (0.5 s effect) and LOOP (a 2 s track).</summary>
internal static class AudioTestContent
{
    public const string Tone = """
        { "length": 0.5, "voices": [ { "freq": 660, "decay": 0.2, "length": 0.5, "release": 0.05 } ] }
        """;

    public const string Loop = """
        { "kind": "track", "tempo": 120, "bars": 1, "instruments": { "i": { "freq": 220, "decay": 0.3, "release": 0.1 } },
          "parts": [ { "instrument": "i", "notes": "A3:1 C4:1 E4:2" } ] }
        """;

    public static TestContent With(this TestContent content) =>
        content.Text("audio/TONE.json", Tone).Text("audio/music/LOOP.json", Loop);

    public static RecordingAudioOutput Output(this HeadlessGame game) =>
        (RecordingAudioOutput)game.Runtime.Module<AudioModule>()!.Output;

    public static AudioClip Clip(this HeadlessGame game, string id) => game.With(() => AudioClips.Find(id)!);
}
