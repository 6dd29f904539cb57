namespace Tinkerfall.Platform.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(1 << 8, "OnEight")]
    [InlineData(1 << 9, "OnNine")]
    [InlineData((1 << 8) | (1 << 9), "OnEight")] // both contain the point: the one nearer the viewer (lower z)
    [InlineData(1 << 10, null)]
    [InlineData(0, null)]
    public void A_point_query_reports_one_collider_on_the_masked_layers_or_none(int mask, string? expected)
    {
        _s.Box("OnNine", Vector2.Zero, new Vector2(2, 2), layer: 9);
        var eight = _s.Box("OnEight", new Vector2(0.5f, 0), new Vector2(2, 2), BodyType.Kinematic, layer: 8);
        _s.With(() => eight.Transform.Position = new Vector3(0.5f, 0, -1));
        _s.Steps(1);
        var hit = _s.With(() => Physics2D.OverlapPoint(new Vector2(0.2f, 0.1f), mask));
        Assert.Equal(expected, hit?.GameObject.Name);
    }

    [Fact]
    public void A_point_query_sees_objects_made_and_moved_earlier_in_the_same_frame_and_hits_triggers()
    {
        var found = _s.With(() =>
        {
            var item = GameObject.Create("Item");
            item.Layer = 8;
            item.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
            item.AddComponent<CircleCollider>().IsTrigger = true;
            var before = Physics2D.OverlapPoint(Vector2.Zero, 1 << 8);
            item.Transform.Position = new Vector3(5, 5, 0);
            var after = Physics2D.OverlapPoint(new Vector2(5.2f, 5), 1 << 8);
            var old = Physics2D.OverlapPoint(Vector2.Zero, 1 << 8);
            return (before?.GameObject.Name, after?.GameObject.Name, old);
        });
        Assert.Equal(("Item", "Item", (Collider?)null), found);
    }

    [Fact]
    public void An_overlap_query_reports_solid_colliders_only_never_itself_or_its_own_body()
    {
        var item = _s.Box("Item", Vector2.Zero, new Vector2(1, 1), BodyType.Kinematic, trigger: true);
        _s.With(() =>
        {
            // A second collider of the item's own body, on a child object.
            var part = GameObject.Create("Part", item.Transform);
            part.AddComponent<CircleCollider>().Radius = 0.4f;
        });
        _s.Box("Sensor", new Vector2(0.3f, 0), new Vector2(1, 1), trigger: true);
        _s.Ball("Far", new Vector2(5, 0), 0.5f, BodyType.Kinematic);
        var results = new Collider[1];

        var none = _s.With(() => Physics2D.OverlapCollider(item.GetComponent<BoxCollider>()!, results));
        Assert.Equal(0, none);

        _s.Box("Solid", new Vector2(-0.6f, 0.2f), new Vector2(1, 1));
        var one = _s.With(() => Physics2D.OverlapCollider(item.GetComponent<BoxCollider>()!, results));
        Assert.Equal(1, one);
        Assert.Equal("Solid", results[0].GameObject.Name);

        _s.Ball("Second", new Vector2(0.6f, -0.2f), 0.5f, BodyType.Dynamic);
        var roomy = new Collider[4];
        var two = _s.With(() => Physics2D.OverlapCollider(item.GetComponent<BoxCollider>()!, roomy));
        Assert.Equal(2, two);
        Assert.Equal(["Second", "Solid"], roomy.Take(two).Select(c => c.GameObject.Name).Order());
        Assert.Equal(1, _s.With(() => Physics2D.OverlapCollider(item.GetComponent<BoxCollider>()!, results)));
    }

    [Fact]
    public void A_point_query_respects_a_switched_off_collider_and_object_scale()
    {
        var box = _s.Box("Box", Vector2.Zero, new Vector2(1, 1));
        _s.With(() => box.Transform.LocalScale = new Vector3(4, 1, 1));
        Assert.NotNull(_s.With(() => Physics2D.OverlapPoint(new Vector2(1.8f, 0))));
        Assert.Null(_s.With(() => Physics2D.OverlapPoint(new Vector2(0, 0.8f))));
        _s.With(() => box.GetComponent<BoxCollider>()!.Enabled = false);
        Assert.Null(_s.With(() => Physics2D.OverlapPoint(Vector2.Zero)));
    }
}
