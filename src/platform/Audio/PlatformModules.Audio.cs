namespace Tinkerfall.Platform;

internal static partial class PlatformModules
{
    static partial void InstallAudio(Runtime rt)
    {
        var output = rt.Options.Audio ?? new RecordingAudioOutput();
        var module = new AudioModule(rt, output, new ClipLibrary(rt.Content, rt.Log));
        rt.AddModule(module);
        output.Open(rt.Log);
    }
}
