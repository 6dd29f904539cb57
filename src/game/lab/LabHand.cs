using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The lab's player: takes items out of the bar, drags them to a spot, drops them, turns them with the handle
/// and presses Play, all through touches at screen points. A drop the game refuses is tried again elsewhere,
/// as a player would after seeing the item go back.
/// </summary>
internal sealed class LabHand
{
    private readonly IPlayDriver _driver;
    private readonly RandomSource _random;

    public LabHand(IPlayDriver driver, RandomSource random)
    {
        _driver = driver;
        _random = random;
    }

    /// <summary>Screen pixels moved per frame while dragging (a quick hand; the drop is what the game judges).</summary>
    public float DragPixelsPerFrame { get; init; } = 60f;

    /// <summary>Degrees swept per frame while turning the handle.</summary>
    public float TurnDegreesPerFrame { get; init; } = 8f;

    /// <summary>Items the game took.</summary>
    public int Placed { get; private set; }

    /// <summary>Drops the game refused.</summary>
    public int Refused { get; private set; }

    /// <summary>
    /// Places the solution's items in order, nudged when the trial asks for it (a refused nudge is drawn again,
    /// a few times). Returns why the placing could not go on, or null.
    /// </summary>
    public string? PlaceSolution(Solution solution, LabTrial trial)
    {
        // The way a player copies a placement: put down somewhere open and turned first where it must be.
        var copier = new SolutionPlayer(_driver) { DragPixelsPerFrame = DragPixelsPerFrame, TurnDegreesPerFrame = TurnDegreesPerFrame };
        for (var i = 0; i < solution.placements.Count; i++)
        {
            if (i == trial.omitPlacement) continue;
            var p = solution.placements[i];
            var nudged = trial.kind == TrialKind.Nudge;
            var done = false;
            for (var attempt = 0; attempt < (nudged ? TrialPlayer.Attempts : 1) && !done; attempt++)
            {
                var (dx, dy, da) = nudged ? Nudge(trial) : (0f, 0f, 0f);
                var left = _driver.With(() => ItemsLeft(p.slot));
                if (left <= 0) return $"placement {i}: slot {p.slot} has no item left";
                if (copier.Place(i, p with { x = p.x + dx, y = p.y + dy, angle = p.angle + da }, out _))
                {
                    Placed++;
                    done = true;
                }
                else if (_driver.With(() => ItemsLeft(p.slot)) < left)
                {
                    // In the scene, though not quite as meant (a turn stopped short): a player would take that.
                    Placed++;
                    done = true;
                }
                else
                {
                    Refused++;
                }
            }
            if (!done && !nudged) return $"placement {i} (slot {p.slot}) was refused";
        }
        return null;
    }

    private static int ItemsLeft(int slot) =>
        InventoryBar.s is { } bar && slot < bar.Transform.ChildCount && bar.Transform.GetChild(slot).GameObject.GetComponent<ItemInfo>() is { } info
            ? info.totalItem
            : 0;

    /// <summary>Every item of the bar (less one of the trial's omitted slot) at a random spot of the view, at a random angle.</summary>
    public string? PlaceRandomly(LabTrial trial)
    {
        var counts = _driver.With(SlotCounts);
        if (counts.Length == 0) return "the level has no inventory bar";
        if (trial.omitSlot >= 0 && trial.omitSlot < counts.Length && counts[trial.omitSlot] > 0) counts[trial.omitSlot]--;
        var view = _driver.With(LabView.World);
        for (var slot = 0; slot < counts.Length; slot++)
        {
            for (var n = 0; n < counts[slot]; n++)
            {
                for (var attempt = 0; attempt < TrialPlayer.Attempts; attempt++)
                {
                    var at = new Vector2(_random.Range(view.X, view.X + view.Width), _random.Range(view.Y, view.Y + view.Height));
                    var drop = Drop(slot, at);
                    if (drop is null) return $"slot {slot} gave no item";
                    if (drop.Value.item is not { } item) continue;
                    Turn(item, _random.Range(-180f, 180f));
                    break;
                }
            }
        }
        return null;
    }

    /// <summary>Presses Play and watches for the win.</summary>
    public LabOutcome PlayAndWatch(float timeout)
    {
        var layout = _driver.With(Layout);
        var point = _driver.With(SolutionPlayer.PlayButtonPoint);
        if (point is null) return new LabOutcome(false, 0, Placed, Refused, 0f, "the level has no active Play button");
        _driver.Press(point.Value);
        _driver.Release();
        if (_driver.With(() => GameController.s?.state) != State.play)
            return new LabOutcome(false, 0, Placed, Refused, 0f, "pressing Play did not start the simulation");
        var frames = 0;
        var rest = new RestWatch();
        _driver.RunUntil(() => frames++ >= 0 && (GameController.s is { state: State.end } || rest.Settled(frames)), timeout);
        var (won, stars) = _driver.With(() => GameController.s is { } g ? (g.IsWon, g.totalStars) : (false, 0));
        return new LabOutcome(won, won ? Math.Min(3, stars) : 0, Placed, Refused, (frames - 1) * TrialPlayer.FrameTime, null, layout);
    }

    /// <summary>
    /// Ends a run early once nothing has moved for a while: every body that can move has stood still for
    /// <see cref="StillFrames"/> frames, from two seconds after Play on. A run at rest is not going to win.
    /// </summary>
    private sealed class RestWatch
    {
        private const int EveryFrames = 10;
        private const int FirstFrame = 120;
        private const int StillFrames = 90;
        private readonly List<Rigidbody> bodies = new();
        private int stillSince = -1;

        public bool Settled(int frame)
        {
            if (frame < FirstFrame || frame % EveryFrames != 0) return false;
            if (bodies.Count == 0)
                foreach (var o in Runtime.Current.Scenes.Active.AllObjects())
                    if (o.GetComponent<Rigidbody>() is { } b) bodies.Add(b);
            foreach (var b in bodies)
            {
                if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy || b.BodyType == BodyType.Static) continue;
                if (b.Velocity.Length() > 0.05f || MathF.Abs(b.AngularVelocity) > 5f)
                {
                    stillSince = -1;
                    return false;
                }
            }
            if (stillSince < 0) stillSince = frame;
            return frame - stillSince >= StillFrames;
        }
    }

    /// <summary>The items taken out of the bar where they stand now, as "slot (x, y) angle" in the order they were placed.</summary>
    private static string Layout()
    {
        if (PlacementHistory.s is not { } history) return "";
        return string.Join("; ", history.PlacedItems().Select(e => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{e.item.slot} ({e.pose.position.X:0.##}, {e.pose.position.Y:0.##}) {e.pose.eulerZ:0}")));
    }

    private (float dx, float dy, float da) Nudge(LabTrial trial)
    {
        var d = trial.nudgeDistance;
        float dx, dy;
        if (trial.radial)
        {
            // Uniform over the disc: the radius goes with the square root of a uniform draw.
            var r = d * MathF.Sqrt(_random.Range(0f, 1f));
            var a = _random.Range(0f, MathF.Tau);
            (dx, dy) = (r * MathF.Cos(a), r * MathF.Sin(a));
        }
        else
        {
            (dx, dy) = (_random.Range(-d, d), _random.Range(-d, d));
        }
        return (dx, dy, _random.Range(-trial.nudgeDegrees, trial.nudgeDegrees));
    }

    /// <summary>
    /// Takes an item out of <paramref name="slot"/>, drags it to <paramref name="world"/> and lets go. Null when the
    /// slot gave nothing; otherwise the item when the game kept it, or a null item when it refused the drop.
    /// </summary>
    private (GameObject? item, bool refused)? Drop(int slot, Vector2 world)
    {
        if (!_driver.RunUntil(() => InventoryBar.s is { IsShown: true }, 3f)) return null;
        var from = _driver.With(() => SolutionPlayer.SlotPoint(slot));
        var input = _driver.With(SolutionPlayer.FindInput);
        if (from is null || input is null) return null;
        var to = _driver.With(() => SolutionPlayer.ScreenOf(new Vector3(world, 0)));
        _driver.Press(from.Value);
        var item = _driver.With(() => input.targetObj);
        if (item is null || _driver.With(() => item.GetComponent<ObjectStatus>()) is not { } status)
        {
            _driver.Release();
            return null;
        }
        var frames = Math.Max(4, (int)MathF.Ceiling(Vector2.Distance(from.Value, to) / DragPixelsPerFrame));
        for (var i = 1; i <= frames; i++) _driver.MoveTo(Vector2.Lerp(from.Value, to, i / (float)frames));
        _driver.MoveTo(to, 2);
        _driver.Release();
        _driver.Frames(1);
        if (item.IsDestroyed || _driver.With(() => status.itemNo) != -1)
        {
            Refused++;
            // A refused item goes back to its slot: wait until it is there again before the next try.
            _driver.RunUntil(() => item.IsDestroyed, 2f);
            return (null, true);
        }
        Placed++;
        return (item, false);
    }

    /// <summary>Turns the selected item with its handle towards <paramref name="angle"/>; the game may stop the turn short.</summary>
    private void Turn(GameObject item, float angle)
    {
        var input = _driver.With(SolutionPlayer.FindInput);
        if (input is null) return;
        var delta = LabMath.Wrap(angle - _driver.With(() => item.Transform.EulerZ));
        if (MathF.Abs(delta) < 0.01f) return;
        if (!_driver.RunUntil(() => input.RotateHandle is { ActiveInHierarchy: true }, 0.5f)) return;
        var (centre, handle) = _driver.With(() => (item.Transform.Position, input.RotateHandle!.Transform.Position));
        var offset = new Vector2(handle.X - centre.X, handle.Y - centre.Y);
        var radius = offset.Length();
        var a0 = MathF.Atan2(offset.Y, offset.X);
        // Pressed on its far side, so the press does not also land on the object when the two overlap.
        var grip = radius > 1e-4f ? handle + new Vector3(offset.X, offset.Y, 0) / radius * 0.25f : handle;
        radius += 0.25f;
        _driver.Press(_driver.With(() => SolutionPlayer.ScreenOf(grip)));
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(delta) / TurnDegreesPerFrame));
        for (var i = 1; i <= steps; i++)
        {
            var a = a0 + delta * i / steps * MathF.PI / 180f;
            var point = new Vector3(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a), 0);
            _driver.MoveTo(_driver.With(() => SolutionPlayer.ScreenOf(point)));
        }
        _driver.Release();
        _driver.Frames(1);
    }

    /// <summary>How many items each slot of the bar holds, by slot index.</summary>
    private static int[] SlotCounts()
    {
        if (InventoryBar.s is not { } bar) return [];
        var counts = new int[bar.Transform.ChildCount];
        for (var i = 0; i < counts.Length; i++)
        {
            var slot = bar.Transform.GetChild(i).GameObject;
            if (slot.ActiveInHierarchy && slot.GetComponent<ItemInfo>() is { itemTemplate: not null } info) counts[i] = info.totalItem;
        }
        return counts;
    }
}
