using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Hints while the sub-level is set up: the Hint button shows a rewarded video through the advertising
/// controller (<see cref="AdmobController.showRewardAds"/>); once it has been watched to the end and closed, the
/// next placement of the sub-level's stored solution that the arrangement does not yet have appears as a ghost
/// at its pose for <see cref="seconds"/> seconds. Hints used are counted per sub-level in <see cref="HintStore"/>.
/// </summary>
/// <remarks>
/// The video's own events only note that it paid out or closed; the hint is shown by this behaviour's next
/// update, so no advertising event changes the game. In a run without an advertising controller, or with the
/// house ads switched off, there is no video to watch and the hint is given at once. A placement counts as made
/// when an item of its slot stands within <see cref="placedDistance"/> and <see cref="placedDegrees"/> of it. A
/// sub-level that needs more precision than that says so in its meta, and the Hint then asks for it:
/// <code>"meta": { "hintTolerance": { "distance": 0.05, "degrees": 2 } }</code>
/// </remarks>
public sealed class HintController : Behaviour
{
    private static readonly SharedInstance<HintController> Shared = new();
    public static HintController? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>The ghost that shows the hinted placement (a sprite renderer of the frame).</summary>
    public SpriteRenderer? ghost;
    /// <summary>Game seconds the ghost stays.</summary>
    public float seconds = 4f;
    /// <summary>The ghost's colour; its alpha pulses around this.</summary>
    public Color tint = new(0.45f, 1f, 0.5f, 0.9f);
    public float placedDistance = 0.15f;
    public float placedDegrees = 6f;

    private Solution? solution;
    private bool solutionRead;
    private IRewardedVideoAd? video;
    private bool waiting;
    private bool rewarded;
    private bool closed;
    private float shownFor = -1f;
    private bool toleranceRead;
    private readonly List<(TrackedItem item, PlacementPose pose)> placedScratch = new();

    /// <summary>The placement the ghost shows now, or null.</summary>
    public SolutionPlacement? showing { get; private set; }

    /// <summary>Hints used in this sub-level so far (all visits).</summary>
    public int used => HintStore.current.used(sceneName);

    /// <summary>A video was asked for and the hint waits for it to be watched and closed.</summary>
    public bool waitingForVideo => waiting;

    private string sceneName => GameObject.Scene?.Name ?? "";

    protected override void OnCreate()
    {
        s = this;
        // Read at once: a sub-level with no story line is set up before the first frame, and whatever asks the
        // Hint's tolerance then (the puzzle lab does) must get the sub-level's own.
        ReadTolerance();
    }

    /// <summary>The key of a sub-level's own tolerance in its scene file's meta.</summary>
    public const string ToleranceKey = "hintTolerance";

    protected override void Start()
    {
        if (ghost is not null) ghost.Sprite = null;
        if (!toleranceRead) ReadTolerance();
        video = AdsSdk.Current.RewardedVideo;
        video.OnAdRewarded += OnRewarded;
        video.OnAdClosed += OnClosed;
    }

    protected override void OnDestroy()
    {
        if (video is null) return;
        video.OnAdRewarded -= OnRewarded;
        video.OnAdClosed -= OnClosed;
    }

    private void OnRewarded(AdReward reward)
    {
        if (waiting) rewarded = true;
    }

    private void OnClosed()
    {
        if (waiting) closed = true;
    }

    /// <summary>No video stands between the player and a hint: no advertising controller, or ads switched off.</summary>
    private static bool hintsAreFree => AdmobController.s is null || !AdsSdk.IsSwitchedOn(Runtime.Current);

    /// <summary>A hint can be asked for now: setting up, a placement is left to show, and a video is ready (or none is needed).</summary>
    public bool canHint =>
        GameController.s is { state: State.start } && !waiting
        && (hintsAreFree || AdmobController.s is { } ads && ads.isRewardLoaded())
        && NextPlacement() is not null;

    /// <summary>The Hint button: the video, then the ghost. False when no hint can be asked for now.</summary>
    public bool RequestHint()
    {
        if (!canHint) return false;
        if (hintsAreFree)
        {
            Reveal(NextPlacement()!);
            return true;
        }
        var ads = AdmobController.s!;
        waiting = true;
        rewarded = false;
        closed = false;
        ads.showRewardAds();
        // A video that could not be shown (another full-screen ad is up) is still loaded: no hint is waiting.
        if (ads.isRewardLoaded()) waiting = false;
        return waiting;
    }

    /// <summary>The sub-level carries a solution to take hints from.</summary>
    public bool hasSolution => StoredSolution() is { placements.Count: > 0 };

    /// <summary>The first placement of the solution, in its order, that no item of the scene stands at; null when all are made.</summary>
    public SolutionPlacement? NextPlacement()
    {
        if (StoredSolution() is not { } sol || PlacementHistory.s is not { } history) return null;
        // The Hint button asks this every frame: one list kept, no lambdas, no boxed enumerators.
        var left = placedScratch;
        history.PlacedItems(left);
        var placements = sol.placements;
        for (var i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            var match = -1;
            for (var j = 0; j < left.Count && match < 0; j++)
                if (Stands(left[j], p)) match = j;
            if (match < 0)
            {
                left.Clear();
                return p;
            }
            left.RemoveAt(match);
        }
        left.Clear();
        return null;
    }

    private bool Stands((TrackedItem item, PlacementPose pose) e, SolutionPlacement p) =>
        e.item.slot == p.slot
        && Vector2.Distance(new Vector2(e.pose.position.X, e.pose.position.Y), new Vector2(p.x, p.y)) <= placedDistance
        && MathF.Abs(Wrap(p.angle - e.pose.eulerZ)) <= placedDegrees;

    /// <summary>A tolerance of the sub-level's own, when its meta has one; a malformed one is logged, naming the file, and the defaults stay.</summary>
    private void ReadTolerance()
    {
        var scene = GameObject.Scene;
        if (scene is null) return;
        toleranceRead = true;
        if (!scene.Extras.TryGetValue("meta", out var meta) || meta.ValueKind != System.Text.Json.JsonValueKind.Object
            || !meta.TryGetProperty(ToleranceKey, out var t)) return;
        if (t.ValueKind == System.Text.Json.JsonValueKind.Object
            && t.TryGetProperty("distance", out var d) && d.ValueKind == System.Text.Json.JsonValueKind.Number && d.TryGetSingle(out var distance) && distance > 0 && float.IsFinite(distance)
            && t.TryGetProperty("degrees", out var a) && a.ValueKind == System.Text.Json.JsonValueKind.Number && a.TryGetSingle(out var degrees) && degrees > 0 && float.IsFinite(degrees))
        {
            placedDistance = distance;
            placedDegrees = degrees;
            return;
        }
        Log.Error($"{scene.File}: $.meta.{ToleranceKey} must be {{ \"distance\": units above 0, \"degrees\": above 0 }}; the Hint keeps {placedDistance} units and {placedDegrees} degrees");
    }

    private Solution? StoredSolution()
    {
        if (solutionRead) return solution;
        solutionRead = true;
        var scene = GameObject.Scene;
        if (scene is null || !scene.Extras.ContainsKey(Solution.Key)) return null;
        try
        {
            solution = Solution.Of(scene);
        }
        catch (SceneFileException e)
        {
            Log.Error($"no hints in '{scene.Name}': {e.Message}");
        }
        return solution;
    }

    /// <summary>Shows <paramref name="placement"/> as the ghost and counts the hint.</summary>
    public void Reveal(SolutionPlacement placement)
    {
        HintStore.current.Add(sceneName);
        showing = placement;
        shownFor = 0f;
        if (ghost is null) return;
        var template = SlotTemplate(placement.slot);
        var look = template?.GetComponent<SpriteRenderer>();
        ghost.Sprite = look?.Sprite;
        if (look is not null)
        {
            ghost.Size = look.Size;
            ghost.FlipX = look.FlipX;
            ghost.FlipY = look.FlipY;
        }
        ghost.Transform.LocalScale = template?.Transform.LossyScale ?? Vector3.One;
        ghost.Transform.Position = new Vector3(placement.x, placement.y, ghost.Transform.Position.Z);
        ghost.Transform.Angle = placement.angle;
        ghost.Color = tint;
    }

    protected override void Update()
    {
        if (waiting && closed)
        {
            waiting = false;
            if (rewarded && GameController.s is { state: State.start } && NextPlacement() is { } next) Reveal(next);
        }
        if (shownFor < 0) return;
        // Outside the set-up the ghost has nothing to say; it goes with the hint time.
        shownFor += GameController.s is { state: State.start or State.pausedFromStart } ? Time.DeltaTime : seconds;
        if (shownFor >= seconds)
        {
            shownFor = -1f;
            showing = null;
            if (ghost is not null) ghost.Sprite = null;
            return;
        }
        if (ghost is not null)
        {
            var pulse = 0.85f + 0.15f * MathF.Sin(shownFor * MathF.PI * 2f / 1.2f);
            ghost.Color = new Color(tint.R, tint.G, tint.B, tint.A * pulse);
        }
    }

    private static GameObject? SlotTemplate(int slot)
    {
        if (InventoryBar.s is not { } bar || slot < 0 || slot >= bar.Transform.ChildCount) return null;
        return bar.Transform.GetChild(slot).GameObject.GetComponent<ItemInfo>()?.itemTemplate;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
