using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Deactivates its own object once its animation leaves the state named <see cref="animationName"/> (the state the
/// animation starts in; with the empty default the object hides itself at the end of its first frame).
/// </summary>
public sealed class DisableOnAnimationEnd : Behaviour
{
    public string animationName = "";

    private Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim is null) Log.Warn($"DisableOnAnimationEnd on '{GameObject.Name}' has no Animator; it never hides its object");
    }

    protected override void LateUpdate()
    {
        if (anim is null) return;
        if (anim.CurrentStateName != animationName) GameObject.SetActive(false);
    }
}
