using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The name a sub-level's own records (its replay, its hint count) are kept under. A packaged sub-level is
/// keyed by its scene name ("3_1"); a player's level file by its file name ("mylevel.json"), because its scene
/// name is its place in the list of files, which changes whenever a file comes or goes.
/// </summary>
public static class LevelKey
{
    public static string Of(string scene)
    {
        // Escaped, so a file name with a space still makes one word of a record line.
        if (Runtime.HasCurrent && Runtime.Current.Scenes.HomeScenes.TryGetValue(scene, out var path)) return OfFile(Path.GetFileName(path));
        return scene;
    }

    /// <summary>The key of a player's level file ("mylevel.json").</summary>
    public static string OfFile(string fileName) => Uri.EscapeDataString(fileName);
}
