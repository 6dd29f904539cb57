using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The list of keys (F1): a card over a dimmed level, shown by scale (1, 1, 1) and hidden by scale 0 like the
/// other panels. It pauses nothing; a click on the dim or F1 or Escape closes it.
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    private static readonly SharedInstance<HelpOverlay> Shared = new();
    public static HelpOverlay? s { get => Shared.Value; set => Shared.Value = value; }

    public bool isOpen => Transform.LocalScale != Vector3.Zero;

    protected override void OnCreate()
    {
        s = this;
        Transform.LocalScale = Vector3.Zero;
    }

    public void Toggle() => Transform.LocalScale = isOpen ? Vector3.Zero : Vector3.One;

    public void Close() => Transform.LocalScale = Vector3.Zero;
}
