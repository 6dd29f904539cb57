using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Shows <see cref="enabledObject"/> when something enters this object's trigger area during a run, and hides it
/// whenever something leaves, in any state. There is no count of what is inside: the first to leave hides it.
/// </summary>
public sealed class EnableOnTriggerStay : Behaviour
{
    public GameObject? enabledObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameController.s?.state == State.play) enabledObject?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other) => enabledObject?.SetActive(false);
}
