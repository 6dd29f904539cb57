namespace Tinkerfall.Platform.Tests.Core;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly TestContent _content = new();

    public LifecycleOrderTests() => Recorder.Journal.Clear();

    public void Dispose() => _content.Dispose();

    private const string TwoObjects = """
    { "objects": [
        { "id": "A", "components": [ { "type": "Recorder" } ],
          "children": [ { "name": "A1", "components": [ { "type": "Recorder" } ] } ] },
        { "id": "B", "components": [ { "type": "Recorder" } ] }
    ] }
    """;

    [Fact]
    public void Every_object_of_a_scene_is_created_before_any_first_frame_start_up()
    {
        _content.Scene("one", TwoObjects);
        using var game = _content.Game();
        game.With(() => game.Runtime.Scenes.LoadAsync("one"));
        game.Frames(12);

        var j = Recorder.Journal;
        var lastCreate = j.FindLastIndex(e => e.StartsWith("create"));
        var firstStart = j.FindIndex(e => e.StartsWith("start"));
        Assert.True(lastCreate >= 0 && firstStart > lastCreate, string.Join(" | ", j));
        Assert.Equal(["create A", "enable A", "create A1", "enable A1", "create B", "enable B"], j.Take(6));
        // Start runs before the object's first update, and after-updates follow every update.
        Assert.True(j.IndexOf("start A") < j.IndexOf("update A"));
        Assert.True(j.IndexOf("update B") < j.IndexOf("late A"));
    }

    [Fact]
    public void A_scene_load_disables_and_destroys_the_old_objects_before_creating_the_new()
    {
        _content.Scene("one", TwoObjects).Scene("two", """{ "objects": [ { "id": "C", "components": [ { "type": "Recorder" } ] } ] }""");
        using var game = _content.Game();
        game.Load("one");
        game.Frames(2);
        Recorder.Journal.Clear();
        SceneLoadOperation op = null!;
        game.With(() => op = game.Runtime.Scenes.LoadAsync("two"));
        var frames = 0;
        while (!op.IsDone && frames++ < 30) game.Frame();

        var j = Recorder.Journal.Where(e => !e.StartsWith("update") && !e.StartsWith("late")).ToList();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal("two", game.Runtime.Scenes.Active.Name);
        Assert.Contains("destroy A1", j);
        Assert.True(j.IndexOf("disable A") < j.IndexOf("destroy A"));
        Assert.True(j.IndexOf("destroy B") < j.IndexOf("create C"));
        Assert.True(frames > 1, "a load takes more than one frame");
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_again()
    {
        _content.Scene("one", TwoObjects);
        using var game = _content.Game();
        game.Load("one");
        game.Frame();
        Recorder.Journal.Clear();
        var a = game.Get("A");
        game.With(() => a.SetActive(false));
        Assert.Equal(["disable A", "disable A1"], Recorder.Journal);
        Assert.False(a.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.True(a.Transform.GetChild(0).GameObject.ActiveSelf);
        game.Frame();
        Assert.DoesNotContain(Recorder.Journal, e => e.EndsWith(" A") && e.StartsWith("update"));
        Recorder.Journal.Clear();
        game.With(() => a.SetActive(true));
        Assert.Equal(["enable A", "enable A1"], Recorder.Journal);
    }

    [Fact]
    public void An_object_that_starts_inactive_is_created_only_when_first_activated()
    {
        _content.Scene("one", """{ "objects": [ { "id": "Late", "active": false, "components": [ { "type": "Recorder" } ] } ] }""");
        using var game = _content.Game();
        game.Load("one");
        game.Frames(3);
        Assert.Empty(Recorder.Journal);
        game.With(() => game.Get("Late").SetActive(true));
        game.Frame();
        Assert.Equal(["create Late", "enable Late", "start Late", "update Late", "late Late"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_counts_as_gone_at_once()
    {
        _content.Scene("one", TwoObjects);
        using var game = _content.Game();
        game.Load("one");
        game.Frame();
        var b = game.Get("B");
        Recorder.Journal.Clear();
        game.With(() => GameObject.Destroy(b));
        Assert.True(b.IsDestroyed);
        Assert.Empty(Recorder.Journal);
        game.Frame();
        Assert.Contains("destroy B", Recorder.Journal);
        Assert.DoesNotContain("update B", Recorder.Journal);
        Assert.Null(game.Find("B"));
    }

    [Fact]
    public void Lookups_by_child_index_sibling_index_root_and_ancestors()
    {
        _content.Scene("one", """
        { "objects": [
            { "id": "Root", "layer": 8, "components": [ { "type": "StepCounter" } ],
              "children": [ { "name": "Zero" }, { "name": "One", "layer": "UI", "children": [ { "name": "Deep", "components": [ { "type": "Recorder" } ] } ] } ] }
        ] }
        """);
        using var game = _content.Game();
        game.Load("one");
        var root = game.Get("Root");
        var deep = root.Transform.GetChild(1).GetChild(0);
        Assert.Equal("Deep", deep.GameObject.Name);
        Assert.Equal(1, deep.Parent!.GetSiblingIndex());
        Assert.Same(root.Transform, deep.Root);
        Assert.Equal(8, root.Layer);
        Assert.Equal(Layers.UI, deep.Parent.GameObject.Layer);
        Assert.Same(root.GetComponent<StepCounter>(), deep.GameObject.GetComponentInParent<StepCounter>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>());
    }
}
