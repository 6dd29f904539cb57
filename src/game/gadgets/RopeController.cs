using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Sits on a rope's anchor. At its first frame it hangs a chain of <see cref="NodeCount"/> hinged nodes from the
/// anchor toward <see cref="player"/>, each <see cref="distance"/> from the one before, ties the last node to
/// <see cref="player"/>'s body, and from then on draws the anchor, the nodes and <see cref="player"/> as one
/// polyline every frame. The anchor carries the hinge joint to the first node and the polyline renderer.
/// </summary>
public sealed class RopeController : Behaviour
{
    /// <summary>How many nodes every rope is made of.</summary>
    public const int NodeCount = 12;

    /// <summary>Spacing between consecutive nodes, in world units.</summary>
    public float distance = 2;

    /// <summary>One node: a body and a hinge joint (usually with a <see cref="RopeNode"/>).</summary>
    public GameObject? nodeTemplate;

    /// <summary>The object hanging at the far end; it carries a body.</summary>
    public GameObject? player;

    /// <summary>The anchor followed by the created nodes, in order from the anchor.</summary>
    public List<GameObject> Nodes = new();

    private GameObject? lastNode;
    private LineRenderer? lr;
    private int vertexCount = 2;

    protected override void Start()
    {
        lr = GetComponent<LineRenderer>();
        if (player is null || nodeTemplate is null)
        {
            Log.Warn($"RopeController on '{GameObject.Name}' needs both a player and a nodeTemplate; no rope is built");
            return;
        }
        lastNode = GameObject;
        Nodes.Add(GameObject);
        for (var i = 0; i < NodeCount; i++) AddNode();

        // Every node now has its place; from here on the joints keep the anchors they were given.
        foreach (var node in Nodes)
        {
            var hinge = node.GetComponent<HingeJoint>();
            if (hinge is not null) hinge.AutoConfigureConnectedAnchor = false;
        }
        var last = lastNode.GetComponent<HingeJoint>();
        if (last is not null) last.ConnectedBody = player.GetComponent<Rigidbody>();
    }

    /// <summary>Appends one node a step of <see cref="distance"/> from the last one, toward <see cref="player"/>.</summary>
    private void AddNode()
    {
        var from = lastNode!.Transform.Position;
        var to = player!.Transform.Position;
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        // A rope whose player sits on the last node has no direction to go: the node stays on it.
        d = d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.Zero;
        var p = new Vector2(from.X, from.Y) + d * distance;

        var node = GameObject.Instantiate(nodeTemplate!, new Vector3(p.X, p.Y, 0), 0f);
        var hinge = lastNode.GetComponent<HingeJoint>();
        if (hinge is not null) hinge.ConnectedBody = node.GetComponent<Rigidbody>();

        lastNode = node;
        Nodes.Add(node);
        vertexCount++;
    }

    protected override void Update()
    {
        if (lr is null || player is null || Nodes.Count == 0) return;
        lr.PositionCount = vertexCount;
        var count = Math.Min(Nodes.Count, vertexCount - 1);
        for (var i = 0; i < count; i++) lr.SetPosition(i, Nodes[i].Transform.Position);
        lr.SetPosition(vertexCount - 1, player.Transform.Position);
    }
}
