using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>One line of the property panel: a heading, or one value with the way it is changed.</summary>
internal sealed class PropertyRow
{
    public enum Kind
    {
        /// <summary>A component's name.</summary>
        Heading,
        /// <summary>A number stepped with - and +.</summary>
        Number,
        /// <summary>A bool switched by a click.</summary>
        Toggle,
        /// <summary>An enum stepped through its values with - and +.</summary>
        Choice,
        /// <summary>A text typed in after a click.</summary>
        Text,
        /// <summary>A child part of the object ("Mat"): the component headings under it are its own.</summary>
        Part,
        /// <summary>The switch that shows or hides the engine's settings.</summary>
        Fold,
    }

    /// <summary>An engine setting (colours, colliders, the body): shown only when the advanced fold is open.</summary>
    public bool advanced;

    public required string label;
    public Kind kind;
    public Func<object?> get = () => null;
    /// <summary>Takes the new value; the panel shows it again afterwards.</summary>
    public Action<object?> set = _ => { };
    public Type? type;
    public float step = 1;
    public float min = float.NegativeInfinity;
    public float max = float.PositiveInfinity;

    /// <summary>The value's label on the panel while the row is shown.</summary>
    public Label? valueLabel;

    public string Shown => kind == Kind.Heading ? "" : SettingCodec.Show(get());

    /// <summary>One step of a number or a choice: <paramref name="direction"/> is -1 or 1, <paramref name="scale"/> the modifier's factor.</summary>
    public void StepBy(int direction, float scale = 1f)
    {
        var v = get();
        switch (kind)
        {
            case Kind.Number when v is int i:
                set((int)Math.Clamp(i + direction * Math.Max(1, MathF.Round(step * scale)), min, max));
                break;
            case Kind.Number when v is float f:
                var next = f + direction * step * scale;
                var grid = step * scale;
                next = MathF.Round(next / grid) * grid;
                set(Math.Clamp(MathF.Round(next * 10000f) / 10000f, min, max));
                break;
            case Kind.Choice when v is Enum e:
                var values = Enum.GetValues(e.GetType());
                var at = Array.IndexOf(values, e);
                set(values.GetValue(((at + direction) % values.Length + values.Length) % values.Length));
                break;
            case Kind.Toggle when v is bool b:
                set(!b);
                break;
        }
    }

    /// <summary>A typed number (a whole number is rounded), kept within the row's limits; false when the text is not a number.</summary>
    public bool TrySetTyped(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return false;
        v = Math.Clamp(v, min, max);
        if (get() is int) set((int)MathF.Round(v));
        else set(MathF.Round(v * 10000f) / 10000f);
        return true;
    }

    /// <summary>The rows of one setting: a Vector2, Vector3 or colour is one number row per part.</summary>
    public static IEnumerable<PropertyRow> ForField(Component c, FieldInfo f, JsonObject def, LevelDocument doc, Action changed, string? part = null)
    {
        var typeName = c.GetType().Name;
        void write(object? value)
        {
            f.SetValue(c, value);
            doc.SetSetting(def, typeName, f.Name, SettingCodec.Encode(value, f.FieldType), part);
            changed();
        }
        var t = f.FieldType;
        if (t == typeof(bool)) yield return new PropertyRow { label = f.Name, kind = Kind.Toggle, type = t, get = () => f.GetValue(c), set = write };
        else if (t == typeof(int)) yield return new PropertyRow { label = f.Name, kind = Kind.Number, type = t, get = () => f.GetValue(c), set = write };
        else if (t == typeof(float)) yield return new PropertyRow { label = f.Name, kind = Kind.Number, type = t, step = 0.1f, get = () => f.GetValue(c), set = write };
        else if (t == typeof(string)) yield return new PropertyRow { label = f.Name, kind = Kind.Text, type = t, get = () => f.GetValue(c), set = write };
        else if (t.IsEnum) yield return new PropertyRow { label = f.Name, kind = Kind.Choice, type = t, get = () => f.GetValue(c), set = write };
        else if (t == typeof(Vector2))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var k = axis;
                yield return new PropertyRow
                {
                    label = f.Name + (k == 0 ? " x" : " y"), kind = Kind.Number, type = typeof(float), step = 0.1f,
                    get = () => k == 0 ? ((Vector2)f.GetValue(c)!).X : ((Vector2)f.GetValue(c)!).Y,
                    set = v => { var cur = (Vector2)f.GetValue(c)!; write(k == 0 ? cur with { X = (float)v! } : cur with { Y = (float)v! }); },
                };
            }
        }
        else if (t == typeof(Vector3))
        {
            for (var axis = 0; axis < 3; axis++)
            {
                var k = axis;
                yield return new PropertyRow
                {
                    label = f.Name + " " + "xyz"[k], kind = Kind.Number, type = typeof(float), step = 0.1f,
                    get = () => Part((Vector3)f.GetValue(c)!, k),
                    set = v => write(WithPart((Vector3)f.GetValue(c)!, k, (float)v!)),
                };
            }
        }
        else if (t == typeof(Color))
        {
            for (var channel = 0; channel < 4; channel++)
            {
                var k = channel;
                yield return new PropertyRow
                {
                    label = f.Name + " " + "rgba"[k], kind = Kind.Number, type = typeof(float), step = 0.05f, min = 0, max = 1,
                    get = () => ChannelOf((Color)f.GetValue(c)!, k),
                    set = v => write(WithChannel((Color)f.GetValue(c)!, k, (float)v!)),
                };
            }
        }
    }

    private static float Part(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    private static Vector3 WithPart(Vector3 v, int k, float x) => k == 0 ? v with { X = x } : k == 1 ? v with { Y = x } : v with { Z = x };

    private static float ChannelOf(Color c, int k) => k switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };

    private static Color WithChannel(Color c, int k, float x) => k switch
    {
        0 => c with { R = x },
        1 => c with { G = x },
        2 => c with { B = x },
        _ => c with { A = x },
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{label} = {Shown}");
}
