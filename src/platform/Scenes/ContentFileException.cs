namespace Tinkerfall.Platform;

/// <summary>
/// A content file (scene, template, art recipe) that cannot be used: the file, the JSON path of the fault and
/// what is wrong there, shown to the author as "file: path: problem".
/// </summary>
public abstract class ContentFileException : Exception
{
    protected ContentFileException(string file, string jsonPath, string problem, Exception? inner)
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
