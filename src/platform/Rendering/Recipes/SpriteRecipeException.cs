namespace Tinkerfall.Platform;

/// <summary>An art recipe file that cannot be used, with the file and the JSON path of the fault.</summary>
public sealed class SpriteRecipeException(string file, string jsonPath, string problem, Exception? inner = null)
    : ContentFileException(file, jsonPath, problem, inner);
