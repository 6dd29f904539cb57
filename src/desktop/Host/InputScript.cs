using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// A touch script for the screenshot command, one step per line (points are game-screen pixels, origin
/// bottom-left, y up; '#' starts a comment):
/// <code>
/// press X Y            finger down at X, Y
/// move X Y             finger (down or not) to X, Y
/// drag X Y N           move to X, Y over N frames
/// release              finger up
/// tap X Y              press, one frame, release
/// wait N               let N frames pass
/// key NAME             press and release a key (Escape, Space, A ... Z, F1 ... F12)
/// wheel N              wheel notches (positive = away from the player)
/// </code>
/// Each step but wait, drag and tap takes effect at the next frame.
/// </summary>
internal sealed class InputScript
{
    private readonly List<Step> _steps;
    private int _next;
    private int _waitFrames;
    private Step? _drag;
    private int _dragDone;
    private Vector2 _dragFrom;
    private Vector2 _finger;

    private InputScript(List<Step> steps) => _steps = steps;

    private sealed record Step(string Verb, float[] Numbers, Key Key, int Line);

    public bool Finished => _next >= _steps.Count && _waitFrames == 0 && _drag is null;

    public static InputScript Parse(string file, string text)
    {
        var steps = new List<Step>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            var expected = verb switch
            {
                "press" or "move" or "tap" => 2,
                "drag" => 3,
                "release" => 0,
                "wait" or "wheel" => 1,
                "key" => -1,
                _ => throw new FormatException($"{file}:{lineNo}: unknown step '{parts[0]}' (press, move, drag, release, tap, wait, key, wheel)"),
            };
            if (verb == "key")
            {
                if (parts.Length != 2 || !KeyMap.TryParse(parts[1], out var key))
                    throw new FormatException($"{file}:{lineNo}: 'key' needs one key name such as Escape, Space or F3");
                steps.Add(new Step(verb, [], key, lineNo));
                continue;
            }
            if (parts.Length - 1 != expected)
                throw new FormatException($"{file}:{lineNo}: '{verb}' takes {expected} number{(expected == 1 ? "" : "s")}, not {parts.Length - 1}");
            var numbers = new float[expected];
            for (var i = 0; i < expected; i++)
                if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
                    throw new FormatException($"{file}:{lineNo}: '{parts[i + 1]}' is not a number");
            if (verb is "wait" or "drag" && (numbers[^1] < 0 || numbers[^1] != MathF.Floor(numbers[^1])))
                throw new FormatException($"{file}:{lineNo}: the frame count must be a whole number of 0 or more");
            steps.Add(new Step(verb, numbers, Key.None, lineNo));
        }
        return new InputScript(steps);
    }

    /// <summary>Sets the host's input for the coming frame.</summary>
    public void Advance(WindowHost host)
    {
        host.ScriptKeysUp();
        if (_drag is { } d)
        {
            _dragDone++;
            var n = Math.Max(1, (int)d.Numbers[2]);
            _finger = Vector2.Lerp(_dragFrom, new Vector2(d.Numbers[0], d.Numbers[1]), Math.Min(1f, _dragDone / (float)n));
            host.ScriptMove(_finger);
            if (_dragDone >= n) _drag = null;
            return;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        if (_pendingRelease)
        {
            _pendingRelease = false;
            host.ScriptRelease();
            return;
        }
        while (_next < _steps.Count)
        {
            var s = _steps[_next++];
            switch (s.Verb)
            {
                case "press":
                    _finger = new Vector2(s.Numbers[0], s.Numbers[1]);
                    host.ScriptPress(_finger);
                    return;
                case "move":
                    _finger = new Vector2(s.Numbers[0], s.Numbers[1]);
                    host.ScriptMove(_finger);
                    return;
                case "tap":
                    _finger = new Vector2(s.Numbers[0], s.Numbers[1]);
                    host.ScriptPress(_finger);
                    _pendingRelease = true;
                    return;
                case "release":
                    host.ScriptRelease();
                    return;
                case "drag":
                    _drag = s;
                    _dragDone = 0;
                    _dragFrom = _finger;
                    Advance(host);
                    return;
                case "wait":
                    _waitFrames = (int)s.Numbers[0];
                    if (_waitFrames > 0)
                    {
                        _waitFrames--;
                        return;
                    }
                    break;
                case "key":
                    host.ScriptKey(s.Key);
                    return;
                case "wheel":
                    host.ScriptWheel(s.Numbers[0]);
                    return;
            }
        }
    }

    private bool _pendingRelease;
}
