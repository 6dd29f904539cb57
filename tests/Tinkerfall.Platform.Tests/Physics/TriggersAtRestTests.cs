namespace Tinkerfall.Platform.Tests.Physics;

/// <summary>
/// Trigger pairs of a scene at rest are carried over from step to step without testing the shapes again; whatever
/// moves or reshapes either side must still be noticed in the very next step.
/// </summary>
public sealed class TriggersAtRestTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    public enum Change { None, TeleportTheBody, MoveTheArea, ShrinkTheArea, DisableTheArea, ShoveTheBody }

    [Theory]
    [InlineData(Change.None, false)]
    [InlineData(Change.TeleportTheBody, true)]
    [InlineData(Change.MoveTheArea, true)]
    [InlineData(Change.ShrinkTheArea, true)]
    [InlineData(Change.DisableTheArea, true)]
    [InlineData(Change.ShoveTheBody, true)]
    public void A_sleeping_body_in_an_area_stays_until_either_side_changes(Change change, bool exits)
    {
        _s.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = _s.Box("Crate", new Vector2(0, 0.5f), new Vector2(1, 1), BodyType.Dynamic);
        var area = _s.Box("Area", new Vector2(0, 1), new Vector2(3, 3), trigger: true);
        var log = _s.With(() => area.AddComponent<PhysicsRecorder>());
        var body = crate.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 600 && _s.With(() => body.IsAwake); i++) _s.Steps(1);
        Assert.False(_s.With(() => body.IsAwake), "the crate never fell asleep");
        Assert.Equal(1, log.Count("trigger-enter", "Crate"));

        log.Events.Clear();
        _s.Steps(30);
        Assert.Equal(30, log.Count("trigger-stay", "Crate"));

        log.Events.Clear();
        _s.With(() =>
        {
            switch (change)
            {
                case Change.TeleportTheBody: crate.Transform.Position = new Vector3(6, 0.5f, 0); break;
                case Change.MoveTheArea: area.Transform.Position = new Vector3(-6, 1, 0); break;
                case Change.ShrinkTheArea: area.GetComponent<BoxCollider>()!.Size = new Vector2(0.2f, 0.2f); area.Transform.Position = new Vector3(0, 3, 0); break;
                case Change.DisableTheArea: area.GetComponent<BoxCollider>()!.Enabled = false; break;
                case Change.ShoveTheBody: body.Velocity = new Vector2(40, 0); break;
            }
        });
        _s.Steps(change == Change.ShoveTheBody ? 20 : 1);
        Assert.Equal(exits ? 1 : 0, log.Count("trigger-exit", "Crate"));
        if (!exits) Assert.Equal(1, log.Count("trigger-stay", "Crate"));
    }

    [Fact]
    public void An_area_moved_onto_a_sleeping_body_enters_at_once()
    {
        _s.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = _s.Box("Crate", new Vector2(0, 0.5f), new Vector2(1, 1), BodyType.Dynamic);
        var area = _s.Box("Area", new Vector2(-6, 1), new Vector2(3, 3), trigger: true);
        var log = _s.With(() => area.AddComponent<PhysicsRecorder>());
        var body = crate.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 600 && _s.With(() => body.IsAwake); i++) _s.Steps(1);
        Assert.Empty(log.Events);

        _s.With(() => area.Transform.Position = new Vector3(0, 1, 0));
        _s.Steps(1);
        Assert.Equal(1, log.Count("trigger-enter", "Crate"));
        _s.Steps(5);
        Assert.Equal(5, log.Count("trigger-stay", "Crate"));
    }
}
