namespace Tinkerfall.Platform;

internal static partial class PlatformModules
{
    /// <summary>The physics world, with the layer settings of the content folder (a broken file is logged and the defaults used).</summary>
    static partial void InstallPhysics(Runtime rt)
    {
        PhysicsSettings settings;
        try
        {
            settings = PhysicsSettings.Load(rt.Content);
        }
        catch (SceneFileException e)
        {
            rt.Log.Error($"physics settings not used, every layer collides: {e.Message}");
            settings = new PhysicsSettings();
        }
        rt.AddModule(new PhysicsWorld(rt, settings));
    }
}
