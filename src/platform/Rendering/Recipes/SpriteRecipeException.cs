namespace Tinkerfall.Platform;

/// <summary>An art recipe file that cannot be used, with the file and the JSON path of the fault.</summary>
public sealed class SpriteRecipeException : Exception
{
    public SpriteRecipeException(string file, string jsonPath, string problem, Exception? inner = null)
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
