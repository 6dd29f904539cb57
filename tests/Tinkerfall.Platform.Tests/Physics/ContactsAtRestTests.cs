namespace Tinkerfall.Platform.Tests.Physics;

/// <summary>A pair at rest keeps its stay events without being looked up again; a change to either side still ends it.</summary>
public sealed class ContactsAtRestTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    public enum Change { None, LiftTheCrate, DisableTheGround, MoveTheGround, ListenLate }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.LiftTheCrate)]
    [InlineData(Change.DisableTheGround)]
    [InlineData(Change.MoveTheGround)]
    [InlineData(Change.ListenLate)]
    public void A_sleeping_crate_on_the_ground_stays_until_either_side_changes(Change change)
    {
        var ground = _s.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = _s.Box("Crate", new Vector2(0, 0.5f), new Vector2(1, 1), BodyType.Dynamic);
        var body = crate.GetComponent<Rigidbody>()!;
        var log = change == Change.ListenLate ? null : _s.With(() => crate.AddComponent<PhysicsRecorder>());
        for (var i = 0; i < 600 && _s.With(() => body.IsAwake); i++) _s.Steps(1);
        Assert.False(_s.With(() => body.IsAwake), "the crate never fell asleep");
        if (log is not null)
        {
            Assert.Equal(1, log.Count("collision-enter", "Ground"));
            log.Events.Clear();
        }

        _s.Steps(10);
        if (change == Change.ListenLate)
        {
            // A listener that arrives while the pair touches hears it stay, not enter, as before.
            log = _s.With(() => crate.AddComponent<PhysicsRecorder>());
            _s.Steps(3);
            Assert.Equal(0, log.Count("collision-enter", "Ground"));
            Assert.Equal(3, log.Count("collision-stay", "Ground"));
            return;
        }
        Assert.Equal(10, log!.Count("collision-stay", "Ground"));
        log.Events.Clear();

        _s.With(() =>
        {
            switch (change)
            {
                case Change.LiftTheCrate: crate.Transform.Position = new Vector3(0, 5, 0); break;
                case Change.DisableTheGround: ground.GetComponent<BoxCollider>()!.Enabled = false; break;
                case Change.MoveTheGround: ground.Transform.Position = new Vector3(40, -0.5f, 0); break;
            }
        });
        _s.Steps(1);
        Assert.Equal(change == Change.None ? 0 : 1, log.Count("collision-exit", "Ground"));
        Assert.Equal(change == Change.None ? 1 : 0, log.Count("collision-stay", "Ground"));
    }
}
