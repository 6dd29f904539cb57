using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The Open list: the author's levels as cards, twelve a page, each with its name and a small picture of the
/// level (every object's first sprite where it stands, on the level's sky). A click opens the level.
/// </summary>
internal sealed class LevelList
{
    public const int PerPage = 12;
    public static readonly Vector2 PictureSize = new(210, 118);

    private readonly EditorController editor;
    private readonly GameObject root;
    private readonly Transform cards;
    private readonly Label pageLabel;
    private IReadOnlyList<string> names = [];
    private int page;

    public LevelList(EditorController editor, Transform ui)
    {
        this.editor = editor;
        root = EditorUi.Panel(ui, "OpenList", EditorUi.Centre, new Vector2(0, -20), new Vector2(1000, 600), new Color(0.12f, 0.1f, 0.17f, 0.97f));
        EditorUi.Label(root.Transform, "Heading", "Open a level", EditorUi.Top, new Vector2(0, -8), new Vector2(600, 40), 24, TextAlign.MiddleCenter, bold: true, translate: true);
        cards = EditorUi.Element(root.Transform, "Cards", EditorUi.TopLeft, new Vector2(14, -54), new Vector2(972, 480)).Transform;
        EditorUi.Button(root.Transform, "Prev", "<", EditorUi.BottomLeft, new Vector2(14, 10), new Vector2(56, 40), () => Turn(-1));
        EditorUi.Button(root.Transform, "Next", ">", new Vector2(1, 0), new Vector2(-14, 10), new Vector2(56, 40), () => Turn(1));
        EditorUi.Button(root.Transform, "Close", "Close", new Vector2(0.5f, 0), new Vector2(120, 10), new Vector2(110, 40), Hide);
        pageLabel = EditorUi.Label(root.Transform, "Page", "", new Vector2(0.5f, 0), new Vector2(-40, 10), new Vector2(100, 40), 18, TextAlign.MiddleCenter);
        root.SetActive(false);
    }

    public bool Shown => root.ActiveSelf;

    /// <summary>The level names listed, in file-name order.</summary>
    public IReadOnlyList<string> Names => names;

    public void Show()
    {
        names = MyLevels.Files().Select(MyLevels.CardName).Where(EditorSession.IsLevelName).ToList();
        page = 0;
        root.SetActive(true);
        Layout();
    }

    public void Hide() => root.SetActive(false);

    private void Turn(int delta)
    {
        var pages = Math.Max(1, (names.Count + PerPage - 1) / PerPage);
        page = ((page + delta) % pages + pages) % pages;
        Layout();
    }

    private void Layout()
    {
        EditorUi.Clear(cards);
        var pages = Math.Max(1, (names.Count + PerPage - 1) / PerPage);
        pageLabel.Text = $"{page + 1}/{pages}";
        for (var i = 0; i < PerPage && page * PerPage + i < names.Count; i++)
        {
            var name = names[page * PerPage + i];
            var x = i % 4 * 243f;
            var y = -(i / 4) * 160f;
            var card = EditorUi.Button(cards, "Level_" + name, "", EditorUi.TopLeft, new Vector2(x, y), new Vector2(232, 152), () => editor.ChooseFromList(name), 16, new Color(0.62f, 0.6f, 0.78f, 1f));
            var picture = EditorUi.Panel(card.Transform, "Picture", EditorUi.Top, new Vector2(0, -8), PictureSize, new Color(0.68f, 0.88f, 0.96f, 1f));
            picture.GetComponent<UiImage>()!.RaycastTarget = false;
            Draw(picture.Transform, name);
            EditorUi.Label(card.Transform, "Name", name, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(220, 24), 16, TextAlign.MiddleCenter, bold: true);
        }
    }

    /// <summary>Each object of the level's file as its sprite, scaled from the level's 16:9 area to the picture.</summary>
    private static void Draw(Transform picture, string name)
    {
        LevelDocument doc;
        try
        {
            var path = Runtime.Current.Scenes.HomeLevelPath(name + ".json");
            doc = LevelDocument.Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            EditorUi.Label(picture, "Unreadable", "cannot be read", EditorUi.Centre, Vector2.Zero, PictureSize, 16, TextAlign.MiddleCenter, new Color(0.7f, 0.2f, 0.2f, 1f), translate: true);
            return;
        }
        var k = PictureSize.X / 17.778f;
        var catalogue = SpriteCatalog.Load(Runtime.Current.Content);
        var n = 0;
        foreach (var def in doc.Objects)
        {
            if (LevelDocument.TemplateOf(def) is not { } template || EditorPalette.SpriteOf(template) is not { } sprite) continue;
            var size = catalogue.TryGet(sprite, out var info) ? info.Size : Vector2.One;
            var at = LevelDocument.PositionOf(def);
            var s = LevelDocument.ScaleOf(def);
            var img = EditorUi.Image(picture, "Piece" + (n++).ToString(CultureInfo.InvariantCulture), sprite, EditorUi.Centre, at * k, Vector2.Clamp(size * s * k, new Vector2(3), PictureSize));
            img.PreserveAspect = false;
            img.Transform.LocalAngle = LevelDocument.RotationOf(def);
        }
    }
}
