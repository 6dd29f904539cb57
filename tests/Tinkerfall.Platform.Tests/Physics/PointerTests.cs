namespace Tinkerfall.Platform.Tests.Physics;

public sealed class PointerTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public PointerTests() => _s.With(() =>
    {
        var cam = GameObject.Create("Camera");
        cam.AddComponent<Camera>().OrthographicSize = 5;
    });

    public void Dispose() => _s.Dispose();

    /// <summary>Screen point of a world point for the 1280 × 720 headless screen, 72 pixels per unit, camera at the origin.</summary>
    private static Vector2 Screen(float x, float y) => new(640 + x * 72, 360 + y * 72);

    [Fact]
    public void A_press_goes_to_the_collider_under_it_and_leave_and_release_to_the_one_that_was_pressed()
    {
        var button = _s.Box("Button", Vector2.Zero, new Vector2(1, 1), trigger: true);
        var other = _s.Box("Other", new Vector2(3, 0), new Vector2(1, 1));
        var log = _s.With(() => button.AddComponent<PhysicsRecorder>());
        var otherLog = _s.With(() => other.AddComponent<PhysicsRecorder>());

        _s.Game.Press(Screen(0.2f, 0.1f));
        Assert.Equal(["pointer-down"], log.Events);
        _s.Game.MoveTo(Screen(0.3f, 0.2f));
        Assert.Equal(["pointer-down"], log.Events);
        _s.Game.DragTo(Screen(0.3f, 0.2f), Screen(3, 0), 6);
        _s.Game.MoveTo(Screen(0, 0), 3);
        _s.Game.Release();
        Assert.Equal(["pointer-down", "pointer-exit", "pointer-up"], log.Events);
        Assert.Empty(otherLog.Events);

        _s.Game.Press(Screen(-3, 0));
        _s.Game.Release();
        Assert.Equal(3, log.Events.Count);
    }
}
