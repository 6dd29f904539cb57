namespace Tinkerfall.Platform;

/// <summary>A scene load under way. Poll it once per frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 ... 0.9 while the file is read and its objects built; 1 once the scene is live.</summary>
    public float Progress { get; internal set; }

    /// <summary>The scene replaced the old one, or the load failed (see <see cref="Error"/>).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>When false the built scene waits at 0.9 until it is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }
}
