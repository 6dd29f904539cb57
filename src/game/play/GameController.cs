using System.Collections;
using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The spine of one sub-level: its state machine, the count of open objectives, the stars of the current run,
/// the objects Stop brings back and the objects that may not be dragged. It sets the time scale and the physics
/// step for each state, detects the win and runs the timed win sequence.
/// </summary>
/// <remarks>
/// Every other in-level behaviour reaches it through <see cref="s"/> and changes the counters in place; a change
/// made during a physics step is seen by the next frame's check. The shared instance is published at creation,
/// so the frame template puts this controller ahead of every object that reads it while being created.
/// </remarks>
public sealed class GameController : Behaviour
{
    /// <summary>Physics step while the player sets the sub-level up (200 steps per second).</summary>
    public const float StartTimeStep = 0.005f;

    /// <summary>Physics step while the simulation runs (about 75 steps per second).</summary>
    public const float PlayTimeStep = 0.013333f;

    private static readonly SharedInstance<GameController> Shared = new();

    public static GameController? s { get => Shared.Value; set => Shared.Value = value; }

    // Room for a level's stars and poppable objects, so collecting them while the run plays does not grow the list.
    public List<GameObject> disabledObjects = new(16);
    public List<GameObject> nonDragableObjects = new();
    public State state = State.intro;
    public int gameObjective;
    public int totalStars;

    private bool endGame;

    /// <summary>True once the win has been detected in this scene.</summary>
    public bool IsWon => endGame;

    protected override void OnCreate()
    {
        s = this;
        Time.FixedDeltaTime = StartTimeStep;
        Time.TimeScale = 1f;
        SoundController.s?.LoadClips();

        var analytics = GoogleAnalyticsController.s;
        var levels = LevelManager.s;
        if (analytics is not null && levels is not null && SelectedLevel(levels) is { } record)
        {
            var name = (levels.selectedLevel + 1).ToString(CultureInfo.InvariantCulture) + "-"
                + (record.selectedSubLevel + 1).ToString(CultureInfo.InvariantCulture);
            analytics.sendScreen(name);
        }

        if (AdmobController.s is { } ads)
        {
            ads.totalPlayTime++;
            ads.hideBanner();
        }
    }

    protected override void Update()
    {
        if (state == State.start)
        {
            Time.FixedDeltaTime = StartTimeStep;
        }
        else if (state == State.play)
        {
            Time.FixedDeltaTime = PlayTimeStep;
            // Only exactly zero wins: a count that slipped below zero is a level fault, not a success.
            if (gameObjective == 0 && !endGame) Win();
        }
    }

    private void Win()
    {
        endGame = true;
        var ads = AdmobController.s;
        ads?.showBanner(true);
        if (ads is not null && ads.totalPlayTime > 2)
        {
            ads.showInterstitial();
            ads.totalPlayTime = 0;
        }
        StartCoroutine(gameEnd());
        Invoke(showAds, 3f);
    }

    /// <summary>Start to play; any other state is left alone.</summary>
    public void play()
    {
        if (state == State.start) state = State.play;
    }

    /// <summary>The pause toggle: running states pause (time scale 0), paused states resume (time scale 1).</summary>
    public void pause()
    {
        var ads = AdmobController.s;
        ads?.showBanner(false);

        switch (state)
        {
            case State.start:
                state = State.pausedFromStart;
                Time.TimeScale = 0f;
                break;
            case State.play:
                state = State.pausedFromPlay;
                Time.TimeScale = 0f;
                break;
            case State.pausedFromStart:
                state = State.start;
                ads?.hideBanner();
                Time.TimeScale = 1f;
                break;
            case State.pausedFromPlay:
                state = State.play;
                ads?.hideBanner();
                Time.TimeScale = 1f;
                break;
        }

        if (ads is not null && ads.totalPlayTime > 2 && GameRandom.Range(0, 2) == 0)
        {
            ads.showInterstitial();
            ads.totalPlayTime = 0;
        }
    }

    /// <summary>
    /// Stop: back to placing, stars lost, deactivated objects brought back. Refused once the win has been
    /// detected. The objective count, time scale and physics step are left to the behaviours that see
    /// <see cref="State.start"/> next.
    /// </summary>
    public void reset()
    {
        if (endGame) return;
        totalStars = 0;
        state = State.start;
        AdmobController.s?.hideBanner();

        // Reactivation can run hooks that append to the list again; walk a snapshot and drop it whole.
        var objects = disabledObjects.ToArray();
        disabledObjects.Clear();
        foreach (var o in objects)
        {
            if (o is null || o.IsDestroyed || !o.IsLive) continue;
            o.SetActive(true);
        }
    }

    /// <summary>The win routine: after 1 s the state ends, stars are stored, and 0.25 s later the end effect plays.</summary>
    public IEnumerator gameEnd()
    {
        yield return new WaitForSeconds(1f);
        state = State.end;
        if (totalStars > 3) totalStars = 3;

        if (LevelManager.s is { } levels && SelectedLevel(levels) is { } record)
        {
            record.updateStars(record.selectedSubLevel, totalStars);
            record.unlock(record.selectedSubLevel + 1);
        }

        yield return new WaitForSeconds(0.25f);
        PooledParticles.pooled?.spawn(PooledParticles.STARS_END, Vector3.Zero);
    }

    /// <summary>Asks the advertising service for an interstitial, if there is one.</summary>
    public void showAds() => AdmobController.s?.showInterstitial();

    /// <summary>The feedback for a press on an object that may not be dragged: the icon, and every fixed object flashes.</summary>
    public void showNonDragableObjects(Vector3 touchPos)
    {
        GameUIController.s?.showNonDragableIcon(touchPos);
        for (var i = 0; i < nonDragableObjects.Count; i++)
        {
            var o = nonDragableObjects[i];
            if (o is null || o.IsDestroyed) continue;
            o.GetComponent<ObjectStatus>()?.cannotBeDragged();
        }
    }

    private static Level? SelectedLevel(LevelManager levels)
    {
        var i = levels.selectedLevel;
        return levels.levels is { } all && i >= 0 && i < all.Length ? all[i] : null;
    }
}
