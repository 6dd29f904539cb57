namespace Tinkerfall.Platform;

/// <summary>A scene or template file that cannot be used, with the file and the JSON path of the fault.</summary>
public sealed class SceneFileException(string file, string jsonPath, string problem, Exception? inner = null)
    : ContentFileException(file, jsonPath, problem, inner);
