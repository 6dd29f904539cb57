using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The catalogue of templates a level can hold, by folder (items, gadgets, scenery, effects), a page of eight at
/// a time; a click places a copy in the middle of the level and selects it. The template clicked last is the one
/// the inventory row's "+ Item" button puts in the bar.
/// </summary>
internal sealed class EditorPalette
{
    /// <summary>
    /// Template folders that are not pieces of a level: the frame, menus, controllers, the editor's own, the level
    /// interface's parts (hud, replay button, help) and the effects the game spawns by itself.
    /// </summary>
    public static readonly string[] NotPlaceable = ["frame", "menus", "progress", "story", "audio", "editor", "extras", "effects"];

    /// <summary>Templates of the placeable folders that are parts of others or the game's own markers.</summary>
    public static readonly string[] Internal = ["items/hint", "gadgets/rope_node"];

    public const int PerPage = 8;

    private readonly EditorController editor;
    private readonly Transform grid;
    private readonly Label pageLabel;
    private readonly List<UiButton> tabs = new();
    private readonly IReadOnlyList<string> categories;
    private IReadOnlyList<string> names = [];
    private int page;

    public EditorPalette(EditorController editor, Transform panel)
    {
        this.editor = editor;
        var all = Runtime.Current.Templates.Names();
        categories = all.Select(n => n.Split('/')[0]).Distinct().Where(c => Array.IndexOf(NotPlaceable, c) < 0 && all.Any(n => n.StartsWith(c + "/", StringComparison.Ordinal))).ToList();
        for (var i = 0; i < categories.Count; i++)
        {
            var c = categories[i];
            var col = i % 3;
            var row = i / 3;
            tabs.Add(EditorUi.Button(panel, "Tab_" + c, Capitalised(c), EditorUi.TopLeft, new Vector2(8 + col * 76, -8 - row * 40), new Vector2(72, 34), () => ShowCategory(c), 15));
        }
        var tabRows = Math.Min(2, (categories.Count + 2) / 3);
        grid = EditorUi.Element(panel, "Grid", EditorUi.TopLeft, new Vector2(0, -14 - tabRows * 40), new Vector2(240, 4 * 80)).Transform;
        EditorUi.Button(panel, "Prev", "<", EditorUi.BottomLeft, new Vector2(8, 8), new Vector2(56, 40), () => TurnPage(-1));
        EditorUi.Button(panel, "Next", ">", new Vector2(1, 0), new Vector2(-8, 8), new Vector2(56, 40), () => TurnPage(1));
        pageLabel = EditorUi.Label(panel, "Page", "", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(100, 40), 18, TextAlign.MiddleCenter);
        if (categories.Count > 0) ShowCategory(categories.Contains("items") ? "items" : categories[0]);
    }

    /// <summary>The folder shown.</summary>
    public string Category { get; private set; } = "";

    /// <summary>The template clicked last, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>The templates of the folder shown, in order.</summary>
    public IReadOnlyList<string> Templates => names;

    public IReadOnlyList<string> Folders => categories;

    public void ShowCategory(string c)
    {
        Category = c;
        names = Runtime.Current.Templates.Names(c).Select(n => c + "/" + n[(c.Length + 1)..]).Where(Usable).ToList();
        page = 0;
        for (var i = 0; i < tabs.Count; i++) EditorUi.Tint(tabs[i], categories[i] == c ? EditorUi.ActiveColor : EditorUi.ButtonColor);
        Layout();
    }

    public void TurnPage(int delta)
    {
        var pages = Math.Max(1, (names.Count + PerPage - 1) / PerPage);
        page = ((page + delta) % pages + pages) % pages;
        Layout();
    }

    /// <summary>
    /// A template an author can use: not an internal one, and with a picture, or at least something solid (the
    /// screen's walls draw nothing but keep the ball in).
    /// </summary>
    public static bool Usable(string template)
    {
        if (Array.IndexOf(Internal, template) >= 0) return false;
        if (SpriteOf(template) is not null) return true;
        try
        {
            return Runtime.Current.Templates.Get(template, "(level editor)", "$").GetComponentsInChildren<Collider>(includeInactive: true).Length > 0;
        }
        catch (SceneFileException)
        {
            return false;
        }
    }

    /// <summary>Places <paramref name="template"/> in the middle of the level and remembers it for the inventory row.</summary>
    public void Choose(string template)
    {
        Current = template;
        editor.Place(template, new Vector2(0, 1));
    }

    private void Layout()
    {
        EditorUi.Clear(grid);
        var pages = Math.Max(1, (names.Count + PerPage - 1) / PerPage);
        pageLabel.Text = $"{page + 1}/{pages}";
        for (var i = 0; i < PerPage && page * PerPage + i < names.Count; i++)
        {
            var name = names[page * PerPage + i];
            var col = i % 2;
            var row = i / 2;
            var b = EditorUi.Button(grid, "T_" + name.Replace('/', '_'), "", EditorUi.TopLeft, new Vector2(8 + col * 114, -row * 88), new Vector2(108, 82), () => Choose(name), 14, new Color(0.62f, 0.6f, 0.78f, 1f));
            EditorUi.Image(b.Transform, "Picture", SpriteOf(name), EditorUi.Top, new Vector2(0, -6), new Vector2(80, 48));
            EditorUi.Label(b.Transform, "Name", name[(Category.Length + 1)..], new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(100, 24), 14, TextAlign.MiddleCenter);
        }
    }

    /// <summary>The sprite a template draws first (its own, else its first child's), for its picture.</summary>
    public static string? SpriteOf(string template)
    {
        try
        {
            var t = Runtime.Current.Templates.Get(template, "(level editor)", "$");
            return t.GetComponent<SpriteRenderer>()?.Sprite ?? t.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault(s => s.Sprite is not null)?.Sprite;
        }
        catch (SceneFileException e)
        {
            Log.Warn($"level editor: {e.Message}");
            return null;
        }
    }

    private static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
