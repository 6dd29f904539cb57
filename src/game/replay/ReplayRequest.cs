using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A replay asked for by a button, carried across the scene load to the level it is for. One per run; the level
/// scene takes it when it starts, so a later, ordinary load of the same level plays normally.
/// </summary>
public static class ReplayRequest
{
    private sealed class Pending
    {
        public string? scene;
    }

    private static readonly RunLocal<Pending> s_pending = new(static _ => new Pending());

    private static Pending current => s_pending.Value;

    /// <summary>The next load of <paramref name="scene"/> plays its kept replay.</summary>
    public static void Ask(string scene) => current.scene = scene;

    /// <summary>The scene a replay is waiting for, or null.</summary>
    public static string? pending => current.scene;

    /// <summary>True (once) when a replay was asked for <paramref name="scene"/>; any request for another scene is dropped.</summary>
    public static bool Take(string scene)
    {
        var p = current;
        var asked = p.scene == scene;
        p.scene = null;
        return asked;
    }
}
