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
        var first = game.With(() => SharedThing.s!);
        first.marker = 42;

        foreach (var next in new[] { "b", "c", "a" })
        {
            Recorder.Journal.Clear();
            SceneLoadOperation op = null!;
            game.With(() => op = game.Runtime.Scenes.LoadAsync(next));
            game.RunUntil(() => op.IsDone, 2);
            game.Frames(2);
            Assert.Same(first, game.With(() => SharedThing.s));
            Assert.Equal(42, first.marker);
            Assert.False(first.IsDestroyed);
            Assert.Equal(next, game.Runtime.Scenes.Active.Name);
            // The newcomer went at once: it never reached its first frame or an update.
            Assert.DoesNotContain(Recorder.Journal, e => e is "create Thing" or "enable Thing" or "start Thing");
            Assert.Single(game.Runtime.Scenes.Active.Roots.Concat(game.Runtime.Scenes.Survivors.Roots), r => r.Name == "Thing" && !r.IsDestroyed);
        }
        Assert.Contains(first.GameObject, game.Runtime.Scenes.Survivors.Roots);
    }

    [Fact]
    public void Each_run_has_its_own_shared_instance_and_a_thread_without_a_run_has_none()
    {
        _content.Scene("a", """{ "objects": [ { "id": "Thing", "components": [ { "type": "SharedThing" } ] } ] }""");
        using var first = _content.Game();
        first.Load("a");
        using var second = _content.Game();
        second.Load("a");
        var mine = first.With(() => SharedThing.s);
        var theirs = second.With(() => SharedThing.s);
        Assert.NotNull(mine);
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        Assert.Same(first.Runtime, mine!.GameObject.Scene!.Runtime);
        Assert.Throws<InvalidOperationException>(() => SharedThing.s);
        Assert.Throws<InvalidOperationException>(() => SharedThing.s = mine);

        // A destroyed instance is no instance: the next one of the same run takes its place.
        first.With(() => GameObject.Destroy(mine.GameObject));
        first.Frame();
        Assert.Null(first.With(() => SharedThing.s));
        first.Load("a");
        Assert.NotSame(mine, first.With(() => SharedThing.s));
        Assert.Same(theirs, second.With(() => SharedThing.s));
    }

    [Fact]
    public void Games_on_two_threads_at_once_keep_their_own_instances()
    {
        _content.Scene("a", """{ "objects": [ { "id": "Thing", "components": [ { "type": "SharedThing" } ] } ] }""");
        using var start = new Barrier(2);
        int Run(int marker)
        {
            using var game = _content.Game();
            game.Load("a");
            game.With(() => SharedThing.s!.marker = marker);
            start.SignalAndWait();
            var seen = 0;
            for (var frame = 0; frame < 200; frame++)
            {
                game.Frame();
                seen = game.With(() => SharedThing.s!.marker);
                if (seen != marker) break;
                game.With(() => SharedThing.s!.marker = marker);
            }
            return seen;
        }
        var seen = new int[2];
        var threads = new[] { new Thread(() => seen[0] = Run(1)), new Thread(() => seen[1] = Run(2)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void A_shared_instance_from_an_earlier_run_does_not_count()
    {
        _content.Scene("a", """{ "objects": [ { "id": "Thing", "components": [ { "type": "SharedThing" } ] } ] }""");
        SharedThing? old;
        using (var first = _content.Game())
        {
            first.Load("a");
            old = first.With(() => SharedThing.s);
        }
        using var second = _content.Game();
        second.Load("a");
        var now = second.With(() => SharedThing.s);
        Assert.NotNull(old);
        Assert.NotSame(old, now);
        Assert.False(now!.IsDestroyed);
    }
}
