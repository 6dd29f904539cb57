using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The inventory bar the player will get, along the bottom: one cell per slot with the item's picture, its
/// count and - / + (down to zero removes the slot), and "+ Item", which opens a chooser of the item templates
/// (with their pictures) and adds the chosen one as a new slot, or one more of it. Nothing is placed in the level.
/// </summary>
internal sealed class InventoryPanel
{
    public const int MaxShown = 8;

    private readonly EditorController editor;
    private readonly Transform cells;

    public InventoryPanel(EditorController editor, Transform panel)
    {
        this.editor = editor;
        EditorUi.Label(panel, "Heading", "Inventory", EditorUi.Left, new Vector2(12, 0), new Vector2(110, 60), 20, bold: true, translate: true);
        cells = EditorUi.Element(panel, "Slots", EditorUi.Left, new Vector2(126, 0), new Vector2(MaxShown * 128, 84)).Transform;
        EditorUi.Button(panel, "AddItem", "+ Item", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(110, 56), AddItem, 20);
        chooser = BuildChooser(panel.Parent!);
    }

    private readonly GameObject chooser;

    /// <summary>The templates the chooser offers: every puzzle object of the catalogue, items first.</summary>
    public static IReadOnlyList<string> Choices()
    {
        var all = Runtime.Current.Templates.Names();
        return all.Where(n => !n.StartsWith("extras/", StringComparison.Ordinal) && !n.StartsWith("frame/", StringComparison.Ordinal) && EditorPalette.Usable(n) && IsItem(n))
            .OrderBy(n => n.StartsWith("items/", StringComparison.Ordinal) ? 0 : 1).ThenBy(n => n, StringComparer.Ordinal).ToList();
    }

    public bool ChooserShown => chooser.ActiveSelf;

    private GameObject BuildChooser(Transform ui)
    {
        var choices = Choices();
        const int columns = 7;
        var rows = (choices.Count + columns - 1) / columns;
        var panel = EditorUi.Panel(ui, "ItemChooser", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(columns * 122 + 20, rows * 86 + 60), new Color(0.12f, 0.1f, 0.17f, 0.97f));
        EditorUi.Label(panel.Transform, "Heading", "Give the player an item: click one", EditorUi.Top, new Vector2(0, -6), new Vector2(600, 36), 20, TextAlign.MiddleCenter, bold: true, translate: true);
        EditorUi.Button(panel.Transform, "Close", "x", EditorUi.TopRight, new Vector2(-8, -6), new Vector2(40, 36), () => panel.SetActive(false), 18);
        for (var i = 0; i < choices.Count; i++)
        {
            var template = choices[i];
            var b = EditorUi.Button(panel.Transform, "I_" + template.Replace('/', '_'), "", EditorUi.TopLeft, new Vector2(10 + i % columns * 122, -48 - i / columns * 86), new Vector2(116, 80), () => Choose(template), 14, new Color(0.62f, 0.6f, 0.78f, 1f));
            EditorUi.Image(b.Transform, "Picture", EditorPalette.SpriteOf(template), EditorUi.Top, new Vector2(0, -5), new Vector2(80, 48));
            // A gadget and an item may share a name (the bomb, the seesaw): the gadget says so.
            var name = template[(template.LastIndexOf('/') + 1)..] + (template.StartsWith("items/", StringComparison.Ordinal) ? "" : " (gadget)");
            EditorUi.Label(b.Transform, "Name", name, new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(108, 22), 14, TextAlign.MiddleCenter);
        }
        panel.SetActive(false);
        return panel;
    }

    /// <summary>"+ Item": shows (or hides) the chooser of item templates; nothing is placed in the level.</summary>
    public void AddItem()
    {
        chooser.SetActive(!chooser.ActiveSelf);
        if (chooser.ActiveSelf) editor.Say("Click the item the player gets; a slot of it is added to the bar (or one more of it).");
    }

    /// <summary>A click in the chooser: a slot of <paramref name="template"/>, or one more in its slot.</summary>
    public void Choose(string template)
    {
        chooser.SetActive(false);
        if (!IsItem(template))
        {
            editor.Say($"{template} is not something a player can take out of the bar.");
            return;
        }
        var slot = editor.Document.AddSlot(template);
        editor.Say($"Inventory slot {slot + 1}: {template} x{editor.Document.Slots[slot].Count}.");
        editor.RefreshAll();
    }

    /// <summary>A template the player can take out of a slot: a puzzle object (it has an <see cref="ObjectStatus"/>).</summary>
    public static bool IsItem(string template)
    {
        try
        {
            return Runtime.Current.Templates.Get(template, "(level editor)", "$").GetComponent<ObjectStatus>() is not null;
        }
        catch (SceneFileException)
        {
            return false;
        }
    }

    public void Refresh()
    {
        EditorUi.Clear(cells);
        var slots = editor.Document.Slots;
        for (var i = 0; i < slots.Count && i < MaxShown; i++)
        {
            var index = i;
            var cell = EditorUi.Panel(cells, "Slot" + i.ToString(CultureInfo.InvariantCulture), EditorUi.Left, new Vector2(i * 128, 0), new Vector2(122, 84), new Color(0.3f, 0.26f, 0.42f, 1f)).Transform;
            EditorUi.Image(cell, "Picture", EditorPalette.SpriteOf(slots[i].Template), EditorUi.TopLeft, new Vector2(6, -6), new Vector2(56, 48));
            EditorUi.Label(cell, "Count", "x" + slots[i].Count.ToString(CultureInfo.InvariantCulture), EditorUi.TopRight, new Vector2(-6, -8), new Vector2(52, 40), 22, TextAlign.MiddleCenter, bold: true);
            EditorUi.Label(cell, "Name", slots[i].Template[(slots[i].Template.LastIndexOf('/') + 1)..], new Vector2(0, 0), new Vector2(4, 2), new Vector2(70, 26), 13);
            EditorUi.Button(cell, "Minus", "-", new Vector2(1, 0), new Vector2(-42, 4), new Vector2(32, 26), () => Change(index, -1), 18);
            EditorUi.Button(cell, "Plus", "+", new Vector2(1, 0), new Vector2(-6, 4), new Vector2(32, 26), () => Change(index, 1), 18);
        }
    }

    public void Change(int slot, int delta)
    {
        var slots = editor.Document.Slots;
        if (slot < 0 || slot >= slots.Count) return;
        editor.Document.SetSlotCount(slot, slots[slot].Count + delta);
        editor.Say(slots[slot].Count + delta <= 0 ? $"Slot {slot + 1} removed." : $"Slot {slot + 1}: {slots[slot].Template} x{slots[slot].Count + delta}.");
        editor.RefreshAll();
    }
}
