namespace Tinkerfall.Game.Tests.Editor;

/// <summary>The property panel by part: a gadget's child settings, the engine's behind the fold, typed numbers.</summary>
public sealed class EditorPartSettingsTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_gadgets_parts_are_set_in_the_panel_by_part_with_the_engine_behind_the_fold_and_numbers_typed()
    {
        using var g = _world.InEditor("parts");
        var editor = EditorWorld.Editor(g);
        var fan = g.With(() => editor.Place("gadgets/fan", new Vector2(0, 0)));
        var panel = g.With(() => editor.PropertyPanel!);
        var force = g.With(() => panel.Row(nameof(AreaEffector), "ForceMagnitude", "Air")!);
        Assert.False(force.advanced);
        Assert.Contains(panel.Visible, r => r.kind == PropertyRow.Kind.Part && r.label == "Air");
        // Colours, colliders and the body wait behind the fold.
        var colour = g.With(() => panel.Row(nameof(SpriteRenderer), "Color r")!);
        Assert.True(colour.advanced);
        Assert.DoesNotContain(colour, panel.Visible);
        g.With(panel.ToggleAdvanced);
        Assert.Contains(colour, panel.Visible);

        // A number is typed after a click on it; Enter keeps it.
        g.With(() => panel.BeginTyping(force));
        for (var i = 0; i < 8; i++) g.PressKey(Key.Backspace);
        foreach (var k in new[] { Key.D1, Key.D2, Key.Period, Key.D5 }) g.PressKey(k);
        g.PressKey(Key.Enter);
        Assert.Equal(12.5f, g.With(() => editor.ViewOf(fan)!.Transform.Find("Air")!.GameObject.GetComponent<AreaEffector>()!.ForceMagnitude));
        Assert.Equal(12.5f, (float)LevelDocument.SettingOf(fan, nameof(AreaEffector), "ForceMagnitude", "Air")!.GetValue<double>());

        // The level that loads has the child's setting, and a rebuilt preview shows it.
        var scene = EditorEditingTests.LoadAsScene(g, g.With(() => editor.Document.ToJson()));
        var air = scene.AllObjects().Single(o => o.Name == "Air" && o.Transform.Parent?.GameObject.Name == LevelDocument.IdOf(fan));
        Assert.Equal(12.5f, air.GetComponent<AreaEffector>()!.ForceMagnitude);
        g.With(() => editor.Rebuild());
        Assert.Equal(12.5f, g.With(() => editor.ViewOf(fan)!.Transform.Find("Air")!.GameObject.GetComponent<AreaEffector>()!.ForceMagnitude));
    }
}
