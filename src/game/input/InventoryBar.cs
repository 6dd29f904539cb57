using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>The bar of placeable items. (Skeleton: the puzzle-play work fills it in.)</summary>
public sealed class InventoryBar : Behaviour
{
    public static InventoryBar? s;

    public float padding = 10;
    public float itemSize = 100;
    public int totalChild;

    public void _resize() { }
    public void returnItem(int index) { }
    public void _showClose() { }
}
