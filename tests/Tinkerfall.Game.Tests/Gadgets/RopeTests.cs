using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class RopeTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame RopeScene(Vector2 anchor, Vector2 player, float distance, string playerBody = "Kinematic") =>
        _lab.Scene("rope", $$"""
            { "id": "Rope", "template": "gadgets/rope", "position": [{{F(anchor.X)}}, {{F(anchor.Y)}}],
              "components": [ { "type": "RopeController", "player": "@Load", "distance": {{F(distance)}} } ] },
            { "id": "Load", "position": [{{F(player.X)}}, {{F(player.Y)}}], "scale": 2, "components": [
                { "type": "Rigidbody", "Type": "{{playerBody}}", "mass": 1 }, { "type": "BoxCollider", "size": [0.25, 0.25] } ] }
            """).Load("rope");

    /// <summary>Builds the rope without letting the physics move anything, so the nodes sit where they were made.</summary>
    private RopeController BuildFrozen(HeadlessGame game)
    {
        game.With(() => Time.TimeScale = 0);
        game.Frame();
        return game.Get("Rope").GetComponent<RopeController>()!;
    }

    public static TheoryData<float, float[]> NodeRows => new()
    {
        // Far enough: a straight line toward the load, two units apart, the last gap left to the joint.
        { 30, [2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24] },
        // Nearer than twelve steps: every node steps toward the load from the one before, so the chain overshoots
        // and folds back across it.
        { 5, [2, 4, 6, 4, 6, 4, 6, 4, 6, 4, 6, 4] },
        { 3, [2, 4, 2, 4, 2, 4, 2, 4, 2, 4, 2, 4] },
        // On the anchor: no direction at all, every node on the anchor.
        { 0, [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(NodeRows))]
    public void Nodes_step_toward_the_load_from_the_node_before(float loadX, float[] expectedX)
    {
        var anchor = new Vector2(-3, 1);
        var game = RopeScene(anchor, anchor + new Vector2(loadX, 0), 2);
        var rope = BuildFrozen(game);

        Assert.Equal(13, rope.Nodes.Count);
        Assert.Same(game.Get("Rope"), rope.Nodes[0]);
        for (var i = 1; i <= 12; i++)
        {
            var p = game.With(() => rope.Nodes[i].Transform.Position);
            Assert.Equal(anchor.X + expectedX[i - 1], p.X, 4);
            Assert.Equal(anchor.Y, p.Y, 4);
            Assert.Equal(0, p.Z);
        }
    }

    [Fact]
    public void Joints_chain_anchor_to_nodes_to_the_load_and_the_line_has_fourteen_vertices()
    {
        var game = RopeScene(new Vector2(0, 0), new Vector2(30, 0), 2);
        var rope = BuildFrozen(game);
        var load = game.Get("Load");

        for (var i = 0; i < 12; i++)
            Assert.Same(rope.Nodes[i + 1].GetComponent<Rigidbody>(), rope.Nodes[i].GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.Same(load.GetComponent<Rigidbody>(), rope.Nodes[12].GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.All(rope.Nodes, n => Assert.False(n.GetComponent<HingeJoint>()!.AutoConfigureConnectedAnchor));

        var line = game.Get("Rope").GetComponent<LineRenderer>()!;
        Assert.Equal(14, line.PositionCount);
        for (var i = 0; i < 13; i++) Assert.Equal(game.With(() => rope.Nodes[i].Transform.Position), line.GetPosition(i));
        Assert.Equal(new Vector3(30, 0, 0), line.GetPosition(13));
    }

    [Fact]
    public void Line_follows_the_nodes_as_the_rope_moves()
    {
        var game = RopeScene(new Vector2(0, 4), new Vector2(3.6f, 4), 0.3f, playerBody: "Dynamic");
        game.Seconds(1);
        var rope = game.Get("Rope").GetComponent<RopeController>()!;
        var line = game.Get("Rope").GetComponent<LineRenderer>()!;
        Assert.True(game.With(() => rope.Nodes[12].Transform.Position.Y) < 3, "the rope swung down");
        for (var i = 0; i < 13; i++) Assert.Equal(game.With(() => rope.Nodes[i].Transform.Position), line.GetPosition(i));
        Assert.Equal(game.With(() => game.Get("Load").Transform.Position), line.GetPosition(13));
    }

    [Fact]
    public void Segment_renderer_draws_from_its_object_to_the_body_its_joint_holds()
    {
        var game = _lab.Scene("segment", """
            { "id": "Pin", "position": [0, 3], "components": [ { "type": "Rigidbody", "Type": "Static" } ] },
            { "id": "Link", "position": [1, 3], "components": [
                { "type": "Rigidbody" }, { "type": "CircleCollider", "radius": 0.1 },
                { "type": "HingeJoint", "connectedBody": "@Pin", "anchor": [-1, 0] },
                { "type": "LineRenderer", "positions": [[0, 0], [0, 0]] },
                { "type": "RopeRenderer" } ] },
            { "id": "Loose", "position": [-2, 0], "components": [
                { "type": "Rigidbody", "Type": "Static" }, { "type": "HingeJoint" },
                { "type": "LineRenderer", "positions": [[0, 0], [5, 5]] },
                { "type": "RopeRenderer" } ] }
            """).Load("segment");
        var link = game.Get("Link");
        var line = link.GetComponent<LineRenderer>()!;
        var lowest = 3f;
        for (var i = 0; i < 40; i++)
        {
            game.Frame();
            lowest = MathF.Min(lowest, line.GetPosition(0).Y);
        }
        Assert.True(lowest < 2.2f, "the link swung down about the pin, and the line followed it");
        Assert.Equal(game.With(() => link.Transform.Position), line.GetPosition(0));
        Assert.Equal(new Vector3(0, 3, 0), line.GetPosition(1));

        // A joint holding nothing leaves the far end where the scene put it.
        var loose = game.Get("Loose").GetComponent<LineRenderer>()!;
        Assert.Equal(new Vector3(-2, 0, 0), loose.GetPosition(0));
        Assert.Equal(new Vector3(5, 5, 0), loose.GetPosition(1));
    }

    public static TheoryData<float, float, float, float> HangingRows => new()
    {
        // anchor x, anchor y, load offset x, load offset y: hanging straight down near the middle of the level...
        { 0, 4, 0, -3.9f },
        // ...swinging down from the side...
        { -2, 4, 3.9f, 0 },
        // ...and far from the world origin, where a connected anchor taken from world positions would tear it apart.
        { 40, 30, 0, -3.9f },
    };

    [Theory]
    [MemberData(nameof(HangingRows))]
    public void Rope_still_carries_a_hanging_body_after_five_seconds(float ax, float ay, float dx, float dy)
    {
        var anchor = new Vector2(ax, ay);
        var game = RopeScene(anchor, anchor + new Vector2(dx, dy), 0.3f, playerBody: "Dynamic");
        game.Seconds(5);

        var rope = game.Get("Rope").GetComponent<RopeController>()!;
        var load = game.Get("Load");
        var nodes = rope.Nodes.Select(n => game.With(() => n.Transform.Position)).Select(p => new Vector2(p.X, p.Y)).ToList();
        for (var i = 1; i < nodes.Count; i++)
        {
            var gap = Vector2.Distance(nodes[i - 1], nodes[i]);
            Assert.InRange(gap, 0.27f, 0.33f);
        }
        var lp = game.With(() => load.Transform.Position);
        var loadAt = new Vector2(lp.X, lp.Y);
        // 12 × 0.3 of rope and the last gap of 0.3: the load stays within that reach, below the anchor.
        Assert.InRange(Vector2.Distance(anchor, loadAt), 3.3f, 4.05f);
        Assert.True(loadAt.Y < anchor.Y, $"the load hangs below the anchor (at {loadAt})");
        Assert.InRange(Vector2.Distance(nodes[^1], loadAt), 0.25f, 0.35f);
        if (dx == 0)
        {
            // Hung straight down, it has nowhere to swing: it hangs still, right under the anchor.
            Assert.InRange(loadAt.Y, anchor.Y - 4.05f, anchor.Y - 3.6f);
            Assert.InRange(game.With(() => load.GetComponent<Rigidbody>()!.Velocity).Length(), 0, 0.2f);
        }
    }
}
