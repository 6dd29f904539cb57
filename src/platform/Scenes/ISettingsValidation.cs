namespace Tinkerfall.Platform;

/// <summary>
/// A component whose settings obey rules beyond their types: lists that may not hold empty entries, numbers
/// that must fit another setting. The loader calls <see cref="ValidateSettings"/> once the component's settings
/// from a file are bound, before anything of the file wakes, so a bad value is refused like a bad type.
/// </summary>
public interface ISettingsValidation
{
    /// <summary>Throws <see cref="SceneFileException"/> naming <paramref name="file"/> and the JSON path below
    /// <paramref name="path"/> (the component's entry) of the first bad value.</summary>
    void ValidateSettings(string file, string path);
}
