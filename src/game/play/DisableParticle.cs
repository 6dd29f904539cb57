using System.Collections;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Watches the effect on its object and, once every particle (child systems included) has died, deactivates
/// the object for reuse (<see cref="OnlyDeactivate"/>) or destroys it. Checks fall every 0.5 s of game time
/// from the activation, so an effect is never returned sooner than 0.5 s after it was shown.
/// </summary>
public sealed class DisableParticle : Behaviour
{
    public bool OnlyDeactivate;

    protected override void OnEnable() => StartCoroutine(watch());

    private IEnumerator watch()
    {
        var system = GetComponent<ParticleSystem>();
        yield return new WaitForSeconds(0.5f);
        while (system is not null && system.IsAlive(true)) yield return new WaitForSeconds(0.5f);
        if (OnlyDeactivate) GameObject.SetActive(false);
        else GameObject.Destroy(GameObject);
    }
}
