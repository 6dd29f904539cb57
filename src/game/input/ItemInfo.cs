using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// One slot of the inventory bar: the template copied into the scene when the player takes an item out, and
/// how many are left. The slot shows the template's sprite and its count (a label on child 0), and hides
/// itself, re-laying out the bar, when the count reaches 0.
/// </summary>
/// <remarks>The slot itself must be the front-most element under the finger, so its children take no part in hit tests.</remarks>
public sealed class ItemInfo : Behaviour
{
    public GameObject? itemTemplate;
    public int totalItem = 1;
    /// <summary>The slot's children that show the item's picture and how many are left.</summary>
    public const string ICON = "Icon";
    public const string COUNT = "Count";

    private Label? textTotalItem;
    private SpriteRenderer? sprite;
    private UiImage? img;
    private int shownCount = int.MinValue;
    private string? shownText;

    protected override void Start()
    {
        // A framed slot draws its item on its Icon child and counts on its Count child; a plain one is the picture itself.
        textTotalItem = (Transform.Find(COUNT) ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null))?.GameObject.GetComponent<Label>();
        sprite = itemTemplate?.Transform.Root.GameObject.GetComponent<SpriteRenderer>();
        img = Transform.Find(ICON)?.GameObject.GetComponent<UiImage>() ?? GetComponent<UiImage>();
        if (img is not null && sprite is not null)
        {
            img.Sprite = sprite.Sprite;
            img.PreserveAspect = true;
        }
    }

    protected override void LateUpdate()
    {
        if (totalItem <= 0)
        {
            GameObject.SetActive(false);
            GetComponentInParent<InventoryBar>()?._resize();
        }
        // Written only when it changes, so an idle bar makes no garbage.
        if (textTotalItem is not null && (totalItem != shownCount || !ReferenceEquals(textTotalItem.Text, shownText)))
        {
            shownCount = totalItem;
            shownText = totalItem.ToString(CultureInfo.InvariantCulture);
            textTotalItem.Text = shownText;
        }
    }
}
