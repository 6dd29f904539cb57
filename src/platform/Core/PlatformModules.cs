namespace Tinkerfall.Platform;

/// <summary>
/// Installs the platform's frame modules into a new runtime, in frame order: physics, drawing data and the
/// interface, animation, audio. Every module a run has is made here.
/// </summary>
internal static class PlatformModules
{
    public static void Install(Runtime rt)
    {
        rt.AddModule(new PhysicsWorld(rt, LoadPhysicsSettings(rt)));
        rt.AddModule(new RenderWorld());
        rt.AddModule(new UiSystem());
        rt.AddModule(new AnimationSystem(rt.Content, rt.Log));

        // A run without a machine's sound output (headless) records what it would have played.
        var output = rt.Options.Audio ?? new RecordingAudioOutput();
        var clips = new ClipLibrary(rt.Content, rt.Log);
        rt.AddModule(new AudioModule(rt, output, clips));
        output.Open(rt.Log, clips);
    }

    /// <summary>The layer settings of the content folder; a broken file is logged and the defaults used.</summary>
    private static PhysicsSettings LoadPhysicsSettings(Runtime rt)
    {
        try
        {
            return PhysicsSettings.Load(rt.Content);
        }
        catch (SceneFileException e)
        {
            rt.Log.Error($"physics settings not used, every layer collides: {e.Message}");
            return new PhysicsSettings();
        }
    }
}
