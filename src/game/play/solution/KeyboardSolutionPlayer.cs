using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Plays a sub-level's solution with the keyboard alone, as a player without a mouse does: a number key takes the
/// item from its slot, Q and E turn it in the hand, the arrows bring it over its place (coarse steps, then Shift
/// for fine ones), Enter drops it, Space starts the run. It reads where the item is between steps, as a player
/// looks, and keeps the list of keys it pressed, so another host can press the same ones.
/// </summary>
public sealed class KeyboardSolutionPlayer
{
    private readonly IKeyDriver _driver;
    private readonly List<string> _keys = new();
    private readonly List<string> _steps = new();

    public KeyboardSolutionPlayer(IKeyDriver driver) => _driver = driver;

    /// <summary>The keys pressed so far, in order: "1", "Down", "Shift+Left", "Enter", "Q", "Space".</summary>
    public IReadOnlyList<string> Keys => _keys;

    public float WinTimeout { get; init; } = 30f;

    public SolutionResult Play(Solution solution)
    {
        // Enter skips the story line; placing starts once it is gone.
        Tap(Key.Enter);
        if (!_driver.RunUntil(() => GameController.s is { state: State.start } && InventoryBar.s is { IsShown: true }, 30f))
            return Fail("the level never reached the placing state with its bar in view");
        for (var i = 0; i < solution.placements.Count; i++)
            if (!Place(solution.placements[i], out var why)) return Fail($"placement {i}: {why}");
        Tap(Key.Space);
        if (_driver.With(() => GameController.s?.state) != State.play) return Fail("Space did not start the run");
        _steps.Add("Play");
        _driver.RunUntil(() => GameController.s is { state: State.end }, WinTimeout);
        var (won, stars) = _driver.With(() => GameController.s is { } g ? (g.IsWon, g.totalStars) : (false, 0));
        return new SolutionResult(won, stars, won ? null : "the objectives were not all met", _steps.ToArray());
    }

    private bool Place(SolutionPlacement p, out string failure)
    {
        failure = "";
        var ordinal = _driver.With(() => FilledOrdinal(p.slot));
        if (ordinal is not (>= 0 and < 9))
        {
            failure = $"slot {p.slot} holds no item a number key can reach";
            return false;
        }
        Tap(Key.D1 + ordinal);
        if (!_driver.RunUntil(() => KeyboardPlacement.s is { IsCarrying: true } && Selected() is not null, 2f))
        {
            failure = $"key {ordinal + 1} did not put an item on the finger";
            return false;
        }
        _driver.Frames(3);
        var item = _driver.With(Selected)!;
        var placement = _driver.With(() => KeyboardPlacement.s!);
        // Turned in the hand first, as a player fits an item into a tight spot: at the angle it came out of the
        // bar with it may overlap what its own angle clears. Where the turn would run into something, it is
        // turned over an open spot on the way.
        if (_driver.With(() => SolutionPlayer.StagingPoint(item, p)) is { } open) Carry(item, open.X, open.Y, placement);
        Turn(p.angle, item, placement);
        Carry(item, p.x, p.y, placement);
        Tap(Key.Enter);
        _driver.Frames(2);
        if (item.IsDestroyed || _driver.With(() => item.GetComponent<ObjectStatus>()!.itemNo) != -1)
        {
            failure = "the drop overlapped something and the item went back to its slot";
            return false;
        }
        var at = _driver.With(() => item.Transform.Position);
        if (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(p.x, p.y)) > 0.05f)
        {
            failure = string.Create(CultureInfo.InvariantCulture, $"the item came to rest at ({at.X:0.###}, {at.Y:0.###}), not ({p.x:0.###}, {p.y:0.###})");
            return false;
        }
        // Once down and selected, Q and E mend what the turn in the hand left.
        Turn(p.angle, item, placement);
        var angle = _driver.With(() => item.Transform.EulerZ);
        if (MathF.Abs(Wrap(p.angle - angle)) > 0.5f)
        {
            failure = string.Create(CultureInfo.InvariantCulture, $"Q and E left the item at {angle:0.#} deg, not {p.angle:0.#}");
            return false;
        }
        if (_driver.With(() => item.GetComponent<ObjectStatus>()!.collided))
        {
            failure = "the turned item overlaps something";
            return false;
        }
        _steps.Add(string.Create(CultureInfo.InvariantCulture, $"slot {p.slot} -> ({p.x:0.##}, {p.y:0.##}) {p.angle:0.#} deg"));
        return true;
    }

    /// <summary>Arrow taps that bring the carried item over (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private void Carry(GameObject item, float x, float y, KeyboardPlacement placement)
    {
        // Twice: the second pass mends what a step too many or too few left.
        for (var pass = 0; pass < 2; pass++)
        {
            var (now, goal) = _driver.With(() => (SolutionPlayer.ScreenOf(item.Transform.Position), SolutionPlayer.ScreenOf(new Vector3(x, y, 0))));
            var scale = _driver.With(() => Screen.Height / 720f);
            Steps(goal.X - now.X, Key.Right, Key.Left, placement.coarseStep * scale, placement.fineStep * scale);
            Steps(goal.Y - now.Y, Key.Up, Key.Down, placement.coarseStep * scale, placement.fineStep * scale);
            _driver.Frames(3);
        }
    }

    private void Turn(float angle, GameObject item, KeyboardPlacement placement)
    {
        var turn = Wrap(angle - _driver.With(() => item.Transform.EulerZ));
        Steps(turn, Key.Q, Key.E, placement.coarseTurn, placement.fineTurn);
        _driver.Frames(2);
    }

    /// <summary>Taps <paramref name="up"/> or <paramref name="down"/> to cover <paramref name="distance"/>: whole coarse steps, then fine ones.</summary>
    private void Steps(float distance, Key up, Key down, float coarse, float fine)
    {
        var key = distance >= 0 ? up : down;
        var left = MathF.Abs(distance);
        var coarseCount = (int)(left / coarse);
        for (var i = 0; i < coarseCount; i++) Tap(key);
        left -= coarseCount * coarse;
        var fineCount = (int)MathF.Round(left / fine);
        for (var i = 0; i < fineCount; i++) Tap(key, shift: true);
    }

    private void Tap(Key key, bool shift = false)
    {
        _driver.Tap(key, shift);
        _keys.Add(shift ? "Shift+" + key : key.ToString());
    }

    private static GameObject? Selected()
    {
        var input = SolutionPlayer.FindInput();
        return input?.targetObj is { IsDestroyed: false } t ? t : null;
    }

    /// <summary>Which number key reaches bar child <paramref name="slot"/>: its place among the slots that still hold items.</summary>
    private static int FilledOrdinal(int slot)
    {
        var bar = InventoryBar.s;
        if (bar is null || slot >= bar.Transform.ChildCount) return -1;
        var n = 0;
        for (var i = 0; i < bar.Transform.ChildCount; i++)
        {
            var o = bar.Transform.GetChild(i).GameObject;
            var filled = o.ActiveInHierarchy && o.GetComponent<ItemInfo>() is { totalItem: > 0 };
            if (i == slot) return filled ? n : -1;
            if (filled) n++;
        }
        return -1;
    }

    private SolutionResult Fail(string why) => new(false, _driver.With(() => GameController.s?.totalStars ?? 0), why, _steps.ToArray());

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
