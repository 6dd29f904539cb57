using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Which hint animation an <see cref="ObjectiveClip"/> plays; each value plays the state of its own name.</summary>
public enum ObjectiveClipSelector
{
    circle_arrow = 0,
    circle_drop = 1,
    circle2_arrow = 2,
    circle_sarrow = 3,
    circle_disable = 4,
}

/// <summary>A hint marker that shows the player what an objective asks, by playing one fixed animation.</summary>
public sealed class ObjectiveClip : Behaviour
{
    private Animator? anim;
    public ObjectiveClipSelector objectiveClipSelector = ObjectiveClipSelector.circle_arrow;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        var name = StateName(objectiveClipSelector);
        if (anim is not null && name is not null) anim.Play(name);
    }

    /// <summary>The animation state of a selector, or null for a value outside the five.</summary>
    public static string? StateName(ObjectiveClipSelector selector) => selector switch
    {
        ObjectiveClipSelector.circle_arrow => "circle_arrow",
        ObjectiveClipSelector.circle_drop => "circle_drop",
        ObjectiveClipSelector.circle2_arrow => "circle2_arrow",
        ObjectiveClipSelector.circle_sarrow => "circle_sarrow",
        ObjectiveClipSelector.circle_disable => "circle_disable",
        _ => null,
    };
}
