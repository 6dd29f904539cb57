namespace Tinkerfall.Platform;

internal static partial class PlatformModules
{
    static partial void InstallAudio(Runtime rt)
    {
        var output = rt.Options.Audio ?? new RecordingAudioOutput();
        var clips = new ClipLibrary(rt.Content, rt.Log);
        rt.AddModule(new AudioModule(rt, output, clips));
        output.Open(rt.Log, clips);
    }
}
