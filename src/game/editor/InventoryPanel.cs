using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The inventory bar the player will get, along the bottom: one cell per slot with the item's picture, its
/// count and - / + (down to zero removes the slot), and "+ Item", which adds the item chosen last in the
/// palette (or the selected object's template) as a new slot, or one more of it.
/// </summary>
internal sealed class InventoryPanel
{
    public const int MaxShown = 8;

    private readonly EditorController editor;
    private readonly Transform cells;

    public InventoryPanel(EditorController editor, Transform panel)
    {
        this.editor = editor;
        EditorUi.Label(panel, "Heading", "Inventory", EditorUi.Left, new Vector2(12, 0), new Vector2(110, 60), 20, bold: true);
        cells = EditorUi.Element(panel, "Slots", EditorUi.Left, new Vector2(126, 0), new Vector2(MaxShown * 128, 84)).Transform;
        EditorUi.Button(panel, "AddItem", "+ Item", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(110, 56), AddItem, 20);
    }

    /// <summary>Adds the item to give: the palette's last choice when it is a puzzle object, else the selection's template.</summary>
    public void AddItem()
    {
        var template = Candidate();
        if (template is null)
        {
            editor.Say("Choose an item in the palette (or select a placed item) to put it in the inventory bar.");
            return;
        }
        var slot = editor.Document.AddSlot(template);
        editor.Say($"Inventory slot {slot + 1}: {template} x{editor.Document.Slots[slot].Count}.");
        editor.RefreshAll();
    }

    private string? Candidate()
    {
        if (editor.TemplatePalette?.Current is { } chosen && IsItem(chosen)) return chosen;
        if (editor.Selected is { } def && LevelDocument.TemplateOf(def) is { } t && IsItem(t)) return t;
        return null;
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
