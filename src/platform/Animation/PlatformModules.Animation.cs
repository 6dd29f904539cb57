namespace Tinkerfall.Platform;

internal static partial class PlatformModules
{
    static partial void InstallAnimation(Runtime rt) => rt.AddModule(new AnimationSystem(rt.Content, rt.Log));
}
