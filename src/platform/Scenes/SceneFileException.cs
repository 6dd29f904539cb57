namespace Tinkerfall.Platform;

/// <summary>A scene or template file that cannot be used, with the file and the JSON path of the fault.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
