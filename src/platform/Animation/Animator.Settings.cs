namespace Tinkerfall.Platform;

public sealed partial class Animator : ISettingsValidation
{
    /// <summary>
    /// States written in a scene obey the rules of an animation file, so a key with too few numbers is refused
    /// at load instead of failing the first time it plays. A state may go on to a state of the controller file,
    /// so a missing next state is only warned about when it is reached.
    /// </summary>
    void ISettingsValidation.ValidateSettings(string file, string path)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < States.Length; i++)
        {
            var s = States[i];
            var sp = $"{path}.states[{i}]";
            if (s is null) throw new SceneFileException(file, sp, "a state must be an object");
            if (string.IsNullOrEmpty(s.Name)) throw new SceneFileException(file, $"{sp}.name", "a state needs a name");
            if (!names.Add(s.Name)) throw new SceneFileException(file, $"{sp}.name", $"state '{s.Name}' is written twice");
            if (s.Length < 0) throw new SceneFileException(file, $"{sp}.length", "must be 0 or more");
            AnimationSystem.ValidateTracks(s, file, sp);
        }
    }
}
