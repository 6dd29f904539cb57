using System.Collections;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A star pickup: anything that touches it while the simulation runs collects it. A collected star is inactive
/// and listed in the game controller's <c>disabledObjects</c>, so Stop brings it back.
/// </summary>
public sealed class Stars : Behaviour
{
    private Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim is null) return;
        anim.Speed = 0;
        StartCoroutine(StartIdle());
    }

    /// <summary>Stars of one level start their idle animation out of step.</summary>
    private IEnumerator StartIdle()
    {
        yield return new WaitForSeconds(GameRandom.Range(0f, 1f));
        if (anim is not null) anim.Speed = 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var game = GameController.s;
        if (game is null || game.state != State.play || !GameObject.ActiveInHierarchy) return;
        GameObject.SetActive(false);
        game.totalStars++;
        PooledParticles.pooled?.spawn(PooledParticles.STARS, Transform.Position);
    }

    protected override void OnDisable() => GameController.s?.disabledObjects.Add(GameObject);
}
