using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Makes <see cref="totalPages"/> page markers under its object at its first frame.</summary>
public sealed class SetPageNode : Behaviour
{
    public int totalPages = 1;
    public GameObject? pageNode;

    protected override void Start()
    {
        if (pageNode is null)
        {
            Log.Error($"SetPageNode on '{GameObject.Name}' has no pageNode template");
            return;
        }
        for (var i = 0; i < totalPages; i++) GameObject.Instantiate(pageNode, Transform);
    }
}
