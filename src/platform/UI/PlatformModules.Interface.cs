namespace Tinkerfall.Platform;

internal static partial class PlatformModules
{
    static partial void InstallInterface(Runtime rt)
    {
        rt.AddModule(new RenderWorld());
        rt.AddModule(new UiSystem());
    }
}
