using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Plays <see cref="state"/> on the animator of its object each time the menu panel it belongs to
/// (<see cref="panel"/>, or its own object) is shown by scale, so panels pop in instead of just appearing.
/// </summary>
public sealed class AnimateWhenShown : Behaviour
{
    public GameObject? panel;
    public string state = "show";

    private Animator? animator;
    private bool wasShown;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (animator is null) Log.Error($"AnimateWhenShown on '{GameObject.Name}' has no Animator");
        wasShown = false;
    }

    protected override void LateUpdate()
    {
        var target = panel ?? GameObject;
        var shown = target.Transform.LocalScale != Vector3.Zero;
        if (shown && !wasShown) animator?.Play(state);
        wasShown = shown;
    }
}
