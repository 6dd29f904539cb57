using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Fast-forward of a run: 1x, 2x or 4x as many game frames per drawn frame (the platform's
/// <see cref="Runtime.FramesPerHostFrame"/>). Every frame keeps its length, its physics step and its order, so a
/// run ends exactly as it does at normal speed; the player only sees fewer of its frames. The speed applies only
/// while the simulation runs and the win has not been detected: the set-up, the pauses and the win sequence go at
/// normal speed, and the chosen speed comes back at the next run of the same scene visit.
/// </summary>
public sealed class FastForward : Behaviour
{
    /// <summary>The speeds the toggle steps through.</summary>
    public static readonly int[] speeds = [1, 2, 4];

    private static readonly SharedInstance<FastForward> Shared = new();

    public static FastForward? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>The chosen speed (1, 2 or 4).</summary>
    public int speed = 1;

    /// <summary>The label that shows the speed, "2x" (optional).</summary>
    public Label? speedLabel;

    private int shownSpeed = -1;

    /// <summary>A run is going and not yet won: the only time the speed applies.</summary>
    public static bool running => GameController.s is { state: State.play, IsWon: false };

    protected override void OnCreate()
    {
        s = this;
        if (Array.IndexOf(speeds, speed) < 0) speed = 1;
    }

    /// <summary>The next speed, 1x after 4x; refused (false) when no run is going.</summary>
    public bool Toggle()
    {
        if (!running) return false;
        var i = Array.IndexOf(speeds, speed);
        speed = speeds[(i + 1) % speeds.Length];
        Apply();
        return true;
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        var wanted = running ? speed : 1;
        var rt = Runtime.Current;
        if (rt.FramesPerHostFrame != wanted) rt.FramesPerHostFrame = wanted;
        if (speedLabel is not null && shownSpeed != speed)
        {
            shownSpeed = speed;
            speedLabel.Text = speed.ToString(CultureInfo.InvariantCulture) + "x";
        }
    }

    // Leaving the level (or switching this off) always ends fast-forward.
    protected override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.FramesPerHostFrame = 1;
    }
}
