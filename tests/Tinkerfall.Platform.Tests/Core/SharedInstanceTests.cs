namespace Tinkerfall.Platform.Tests.Core;

public sealed class SharedInstanceTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_first_instance_survives_scene_loads_and_later_ones_remove_their_own_object()
    {
        const string withThing = """{ "objects": [ { "id": "Thing", "components": [ { "type": "SharedThing" }, { "type": "Recorder" } ] }, { "id": "Other" } ] }""";
        _content.Scene("a", withThing).Scene("b", withThing).Scene("c", """{ "objects": [ { "id": "Plain" } ] }""");
        using var game = _content.Game();
        game.Load("a");
        game.Frame();
        var first = SharedThing.s!;
        first.marker = 42;

        foreach (var next in new[] { "b", "c", "a" })
        {
            Recorder.Journal.Clear();
            SceneLoadOperation op = null!;
            game.With(() => op = game.Runtime.Scenes.LoadAsync(next));
            game.RunUntil(() => op.IsDone, 2);
            game.Frames(2);
            Assert.Same(first, SharedThing.s);
            Assert.Equal(42, SharedThing.s!.marker);
            Assert.False(first.IsDestroyed);
            Assert.Equal(next, game.Runtime.Scenes.Active.Name);
            // The newcomer went at once: it never reached its first frame or an update.
            Assert.DoesNotContain(Recorder.Journal, e => e is "create Thing" or "enable Thing" or "start Thing");
            Assert.Single(game.Runtime.Scenes.Active.Roots.Concat(game.Runtime.Scenes.Survivors.Roots), r => r.Name == "Thing" && !r.IsDestroyed);
        }
        Assert.Contains(first.GameObject, game.Runtime.Scenes.Survivors.Roots);
    }

    [Fact]
    public void A_shared_instance_from_an_earlier_run_does_not_count()
    {
        _content.Scene("a", """{ "objects": [ { "id": "Thing", "components": [ { "type": "SharedThing" } ] } ] }""");
        using (var first = _content.Game()) first.Load("a");
        var old = SharedThing.s;
        using var second = _content.Game();
        second.Load("a");
        Assert.NotSame(old, SharedThing.s);
        Assert.False(SharedThing.s!.IsDestroyed);
    }
}
