using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Lays a grid out at the screen's own resolution: its rectangle, margins, cells and spacing grow by the screen's
/// ratio to <see cref="referenceResolution"/> (cells by the width ratio in both directions, so they stay square),
/// and its own scale shrinks by the same ratio.
/// </summary>
public sealed class GridScaler : Behaviour
{
    public Vector2 referenceResolution = new(1280, 720);

    protected override void Start()
    {
        if (!LevelButtonScaler.ReferenceValid(referenceResolution, GameObject, nameof(GridScaler))) return;
        var rect = GetComponent<RectTransform>();
        var grid = GetComponent<GridLayout>();
        if (rect is null || grid is null)
        {
            Log.Error($"GridScaler on '{GameObject.Name}' needs a RectTransform and a GridLayout");
            return;
        }
        var fx = Screen.Width / referenceResolution.X;
        var fy = Screen.Height / referenceResolution.Y;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X * fx, rect.SizeDelta.Y * fy);
        Transform.LocalScale = LevelButtonScaler.InverseScale(referenceResolution);
        grid.Padding.Left = (int)(grid.Padding.Left * fx);
        grid.Padding.Right = (int)(grid.Padding.Right * fx);
        grid.Padding.Top = (int)(grid.Padding.Top * fy);
        grid.Padding.Bottom = (int)(grid.Padding.Bottom * fy);
        grid.CellSize = new Vector2((int)(grid.CellSize.X * fx), (int)(grid.CellSize.Y * fx));
        grid.Spacing = new Vector2((int)(grid.Spacing.X * fx), (int)(grid.Spacing.Y * fy));
    }
}
