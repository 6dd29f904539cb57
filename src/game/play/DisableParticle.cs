using System.Collections;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Watches the effect on its object and, once every particle (child systems included) has died, deactivates
/// the object for reuse (<see cref="OnlyDeactivate"/>) or destroys it. Checks fall every 0.5 s of game time
/// from the activation, so an effect is never returned sooner than 0.5 s after it was shown.
/// </summary>
/// <remarks>
/// Pooled effects are shown again and again while a level plays, so the watch is a routine object kept with
/// the behaviour and run on the handle of the last watch: showing an effect allocates nothing.
/// </remarks>
public sealed class DisableParticle : Behaviour
{
    public bool OnlyDeactivate;

    // A wait holds only its length, so every watch can yield the same one.
    private static readonly WaitForSeconds s_checkEvery = new(0.5f);

    private Watch? _watch;
    private Coroutine? _running;

    protected override void OnEnable()
    {
        // A watch still running (the behaviour was switched off and on while its object stayed active) keeps
        // going beside the new one, as two routines would.
        if (_watch is null || _running is { IsRunning: true }) _watch = new Watch(this);
        _watch.Begin();
        _running = RestartCoroutine(_running, _watch);
    }

    /// <summary>Waits 0.5 s, then checks every 0.5 s until the effect has died, then returns or removes the object.</summary>
    private sealed class Watch(DisableParticle owner) : IEnumerator
    {
        private ParticleSystem? _system;
        private bool _waited;

        public object Current => s_checkEvery;

        public void Begin()
        {
            _system = null;
            _waited = false;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _system = owner.GetComponent<ParticleSystem>();
                _waited = true;
                return true;
            }
            if (_system is not null && _system.IsAlive(true)) return true;
            if (owner.OnlyDeactivate) owner.GameObject.SetActive(false);
            else GameObject.Destroy(owner.GameObject);
            return false;
        }

        public void Reset() => Begin();
    }
}
