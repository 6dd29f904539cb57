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
        EditorUi.label(panel, "Heading", "Inventory", EditorUi.Left, new Vector2(12, 0), new Vector2(110, 60), 20, bold: true);
        cells = EditorUi.element(panel, "Slots", EditorUi.Left, new Vector2(126, 0), new Vector2(MaxShown * 128, 84)).Transform;
        EditorUi.button(panel, "AddItem", "+ Item", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(110, 56), addItem, 20);
    }

    /// <summary>Adds the item to give: the palette's last choice when it is a puzzle object, else the selection's template.</summary>
    public void addItem()
    {
        var template = candidate();
        if (template is null)
        {
            editor.say("Choose an item in the palette (or select a placed item) to put it in the inventory bar.");
            return;
        }
        var slot = editor.document.addSlot(template);
        editor.say($"Inventory slot {slot + 1}: {template} x{editor.document.slots[slot].count}.");
        editor.refreshAll();
    }

    private string? candidate()
    {
        if (editor.templatePalette?.current is { } chosen && isItem(chosen)) return chosen;
        if (editor.selected is { } def && LevelDocument.templateOf(def) is { } t && isItem(t)) return t;
        return null;
    }

    /// <summary>A template the player can take out of a slot: a puzzle object (it has an <see cref="ObjectStatus"/>).</summary>
    public static bool isItem(string template)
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

    public void refresh()
    {
        EditorUi.clear(cells);
        var slots = editor.document.slots;
        for (var i = 0; i < slots.Count && i < MaxShown; i++)
        {
            var index = i;
            var cell = EditorUi.panel(cells, "Slot" + i.ToString(CultureInfo.InvariantCulture), EditorUi.Left, new Vector2(i * 128, 0), new Vector2(122, 84), new Color(0.3f, 0.26f, 0.42f, 1f)).Transform;
            EditorUi.image(cell, "Picture", EditorPalette.spriteOf(slots[i].template), EditorUi.TopLeft, new Vector2(6, -6), new Vector2(56, 48));
            EditorUi.label(cell, "Count", "x" + slots[i].count.ToString(CultureInfo.InvariantCulture), EditorUi.TopRight, new Vector2(-6, -8), new Vector2(52, 40), 22, TextAlign.MiddleCenter, bold: true);
            EditorUi.label(cell, "Name", slots[i].template[(slots[i].template.LastIndexOf('/') + 1)..], new Vector2(0, 0), new Vector2(4, 2), new Vector2(70, 26), 13);
            EditorUi.button(cell, "Minus", "-", new Vector2(1, 0), new Vector2(-42, 4), new Vector2(32, 26), () => change(index, -1), 18);
            EditorUi.button(cell, "Plus", "+", new Vector2(1, 0), new Vector2(-6, 4), new Vector2(32, 26), () => change(index, 1), 18);
        }
    }

    public void change(int slot, int delta)
    {
        var slots = editor.document.slots;
        if (slot < 0 || slot >= slots.Count) return;
        editor.document.setSlotCount(slot, slots[slot].count + delta);
        editor.say(slots[slot].count + delta <= 0 ? $"Slot {slot + 1} removed." : $"Slot {slot + 1}: {slots[slot].template} x{slots[slot].count + delta}.");
        editor.refreshAll();
    }
}
