namespace Tinkerfall.Platform;

/// <summary>Installs the platform's frame modules into a new runtime, in frame order.</summary>
internal static partial class PlatformModules
{
    public static void Install(Runtime rt)
    {
        InstallPhysics(rt);
        InstallInterface(rt);
        InstallAnimation(rt);
        InstallAudio(rt);
    }

    static partial void InstallPhysics(Runtime rt);
    static partial void InstallInterface(Runtime rt);
    static partial void InstallAnimation(Runtime rt);
    static partial void InstallAudio(Runtime rt);
}
