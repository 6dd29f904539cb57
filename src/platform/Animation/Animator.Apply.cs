using System.Numerics;

namespace Tinkerfall.Platform;

public sealed partial class Animator
{
    private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
    private readonly float[] _sample = new float[4];
    private HashSet<string>? _warned;

    private void ApplyAt(AnimationState state, float t)
    {
        foreach (var track in state.Tracks)
        {
            if (track.Keys.Length == 0) continue;
            var target = TargetOf(track.Path);
            if (target is null)
            {
                WarnOnce($"path:{track.Path}", $"Animator on '{GameObject.Name}', state '{state.Name}': no child '{track.Path}'");
                continue;
            }
            var n = Sample(track, t, _sample);
            if (!AnimationProperties.Write(target, track.Property, _sample.AsSpan(0, n)))
                WarnOnce($"prop:{track.Path}:{track.Property}", $"Animator on '{GameObject.Name}', state '{state.Name}': '{track.Property}' cannot be animated on '{target.GameObject.Name}'");
        }
    }

    private Transform? TargetOf(string path)
    {
        if (path.Length == 0) return Transform;
        if (_targets.TryGetValue(path, out var t) && t is not null && !t.GameObject.IsDestroyed && t.IsChildOf(Transform)) return t;
        t = Transform.Find(path);
        _targets[path] = t;
        return t;
    }

    /// <summary>The track's value at <paramref name="t"/> into <paramref name="into"/>; returns how many numbers it has.</summary>
    internal static int Sample(AnimationTrack track, float t, float[] into)
    {
        var keys = track.Keys;
        var n = Math.Min(4, keys[0].Value.Length);
        var step = track.Ease == Ease.Step || track.Property == "active";
        if (t <= keys[0].Time || keys.Length == 1)
        {
            Copy(keys[0], into, n);
            return n;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time && i < keys.Length - 1) continue;
            var a = keys[i - 1];
            if (t >= b.Time)
            {
                Copy(b, into, n);
                return n;
            }
            if (step)
            {
                Copy(a, into, n);
                return n;
            }
            var span = b.Time - a.Time;
            var u = span > 0 ? (t - a.Time) / span : 1f;
            var e = Eased(track.Ease, u);
            for (var c = 0; c < n; c++)
            {
                var va = c < a.Value.Length ? a.Value[c] : 0f;
                var vb = c < b.Value.Length ? b.Value[c] : va;
                into[c] = va + (vb - va) * e;
            }
            return n;
        }
        Copy(keys[^1], into, n);
        return n;
    }

    private static void Copy(AnimationKey k, float[] into, int n)
    {
        for (var c = 0; c < n; c++) into[c] = c < k.Value.Length ? k.Value[c] : 0f;
    }

    internal static float Eased(Ease ease, float u) => ease switch
    {
        Ease.EaseIn => u * u,
        Ease.EaseOut => 1 - (1 - u) * (1 - u),
        Ease.EaseInOut => u < 0.5f ? 2 * u * u : 1 - 2 * (1 - u) * (1 - u),
        Ease.Back => 1 + 2.70158f * MathF.Pow(u - 1, 3) + 1.70158f * MathF.Pow(u - 1, 2),
        Ease.Step => 0,
        _ => u,
    };

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) Log.Warn(message);
    }
}

/// <summary>The properties an animation track can drive.</summary>
internal static class AnimationProperties
{
    public static readonly string[] Names = ["localPosition", "anchoredPosition", "sizeDelta", "scale", "angle", "color", "alpha", "active"];

    /// <summary>Numbers a key of the property holds at least and at most.</summary>
    public static (int Min, int Max) Arity(string property) => property switch
    {
        "localPosition" => (2, 3),
        "anchoredPosition" or "sizeDelta" => (2, 2),
        "scale" => (1, 3),
        "angle" or "alpha" or "active" => (1, 1),
        "color" => (3, 4),
        _ => (0, 0),
    };

    public static bool Write(Transform t, string property, ReadOnlySpan<float> v)
    {
        var go = t.GameObject;
        switch (property)
        {
            case "localPosition":
                t.LocalPosition = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : t.LocalPosition.Z);
                return true;
            case "anchoredPosition":
                if (go.GetComponent<RectTransform>() is not { } rt) return false;
                rt.AnchoredPosition = new Vector2(v[0], v[1]);
                return true;
            case "sizeDelta":
                if (go.GetComponent<RectTransform>() is not { } sd) return false;
                sd.SizeDelta = new Vector2(v[0], v[1]);
                return true;
            case "scale":
                t.LocalScale = v.Length == 1 ? new Vector3(v[0], v[0], 1) : new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 1);
                return true;
            case "angle":
                t.LocalAngle = v[0];
                return true;
            case "active":
                go.SetActive(v[0] >= 0.5f);
                return true;
            case "color":
                return SetColor(go, new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f), alphaOnly: false);
            case "alpha":
                if (go.GetComponent<CanvasGroup>() is { } group)
                {
                    group.Alpha = v[0];
                    return true;
                }
                return SetColor(go, new Color(0, 0, 0, v[0]), alphaOnly: true);
        }
        return false;
    }

    private static bool SetColor(GameObject go, Color c, bool alphaOnly)
    {
        var any = false;
        // Runs for every colour key of every playing clip: an index loop, as foreach over the list interface allocates.
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer s:
                    s.Color = alphaOnly ? s.Color.WithAlpha(c.A) : c;
                    any = true;
                    break;
                case UiGraphic g:
                    g.Color = alphaOnly ? g.Color.WithAlpha(c.A) : c;
                    any = true;
                    break;
            }
        }
        return any;
    }
}
