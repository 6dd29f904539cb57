using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A slider for one percent setting of the preferences (a volume, the interface size): a track whose fill shows the
/// value, a press on the track sets the value under the finger, and the minus and plus buttons step it (they are
/// what the keyboard focus reaches). The label shows the value as a percentage. Stored values out of range show
/// clamped, and the first change stores a value in range.
/// </summary>
public sealed class PrefSlider : Behaviour
{
    public string key = "";
    public int min;
    public int max = 100;
    public int step = 10;
    /// <summary>What an unset preference means.</summary>
    public int absent = 100;

    public UiButton? minus;
    public UiButton? plus;
    /// <summary>The track: a button whose press sets the value; its child "Fill" is stretched to the value.</summary>
    public UiButton? track;
    public Label? valueLabel;

    private int shown = int.MinValue;

    public int Value => MachineSettings.Percent(Prefs.Store, key, min, max, absent);

    protected override void Start()
    {
        if (string.IsNullOrEmpty(key) || max <= min || step <= 0) Log.Error($"PrefSlider on '{GameObject.Name}' needs a key, min < max and a step above 0");
        minus?.OnClick.AddListener(() => Step(-1));
        plus?.OnClick.AddListener(() => Step(+1));
        track?.OnClick.AddListener(SetFromPointer);
        Show();
    }

    protected override void LateUpdate() => Show();

    public void Step(int direction)
    {
        ButtonClick.play();
        Set(Value + direction * step);
    }

    /// <summary>The value where the finger lifted on the track, to the nearest step.</summary>
    private void SetFromPointer()
    {
        if (track?.GetComponent<RectTransform>() is not { } rect) return;
        var r = rect.ScreenRect;
        if (r.Width <= 0) return;
        var t = Math.Clamp((Input.PointerPosition.X - r.X) / r.Width, 0f, 1f);
        ButtonClick.play();
        Set(min + (int)MathF.Round(t * (max - min) / step) * step);
    }

    public void Set(int value) => Prefs.SetInt(key, Math.Clamp(value, min, max));

    private void Show()
    {
        var v = Value;
        if (v == shown) return;
        shown = v;
        if (valueLabel is not null) valueLabel.Text = v.ToString(CultureInfo.InvariantCulture) + "%";
        if (track?.Transform.Find("Fill")?.GameObject.GetComponent<RectTransform>() is { } fill)
        {
            fill.AnchorMax = new System.Numerics.Vector2((v - min) / (float)(max - min), 1f);
        }
    }
}
