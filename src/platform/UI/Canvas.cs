using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// A screen-space layer of user interface covering the whole screen. Its elements are measured in reference
/// units: the canvas scales them so that the reference resolution fills the screen, matching width, height
/// or a blend of the two (<see cref="MatchWidthOrHeight"/> 0 = width, 1 = height). Canvases with a higher
/// <see cref="SortOrder"/> are drawn over lower ones and hit first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1280, 720);

    public float MatchWidthOrHeight = 0.5f;

    public int SortOrder;

    /// <summary>
    /// The player's interface size setting scales this canvas too. Screens laid out to fill the reference
    /// resolution (the menus) leave it off; a level's buttons and bar, anchored to the edges, turn it on.
    /// </summary>
    public bool FollowsUiScale;

    /// <summary>
    /// A press on one of this canvas's hit targets is kept from the colliders under it (an overlay such as the house
    /// ads: the click that closes one must not also press what lies beneath). Other canvases let presses reach the
    /// world's colliders, which a rotation handle under the interface relies on.
    /// </summary>
    public bool ShieldsWorld;

    private long _serial;

    internal long Serial => _serial;

    /// <summary>Screen pixels per reference unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = Screen.Width / Math.Max(1f, ReferenceResolution.X);
            var h = Screen.Height / Math.Max(1f, ReferenceResolution.Y);
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var fit = MathF.Exp(MathF.Log(w) * (1 - m) + MathF.Log(h) * m);
            return FollowsUiScale && Runtime.HasCurrent ? fit * MachineSettings.UiScale(Runtime.Current.Preferences) : fit;
        }
    }

    /// <summary>The canvas's size in reference units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var k = ScaleFactor;
            return new Vector2(Screen.Width / k, Screen.Height / k);
        }
    }

    protected internal override void OnEnable()
    {
        var ui = UiSystem.Current;
        if (_serial == 0) _serial = ui.NextSerial();
        ui.Add(this);
    }

    protected internal override void OnDisable() => UiSystem.Current.Remove(this);
}
