using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>What playing a solution came to.</summary>
public sealed record SolutionResult(bool won, int stars, string? failure, IReadOnlyList<string> steps)
{
    public override string ToString() => (won ? $"won with {stars} stars" : $"not won ({failure ?? "no win"})") + ": " + string.Join(" | ", steps);
}

/// <summary>
/// Plays a sub-level the way a player does, through the real input path: presses on inventory slots, drags
/// to the placement, releases, turns the rotation handle around the object, then presses the Play button and
/// waits for the win. Every step checks what the game did, so a failure says which placement went wrong.
/// </summary>
public sealed partial class SolutionPlayer
{
    private readonly IPlayDriver _driver;
    private readonly List<string> _steps = new();

    public SolutionPlayer(IPlayDriver driver) => _driver = driver;

    /// <summary>Most game seconds to wait for the win after Play.</summary>
    public float WinTimeout { get; init; } = 30f;

    /// <summary>Screen pixels moved per frame while dragging.</summary>
    public float DragPixelsPerFrame { get; init; } = 24f;

    /// <summary>Degrees swept per frame while turning the handle.</summary>
    public float TurnDegreesPerFrame { get; init; } = 4f;

    /// <summary>Places every item of <paramref name="solution"/>, presses Play and waits for the win.</summary>
    public SolutionResult Play(Solution solution)
    {
        if (!WaitForPlacing(out var why)) return Fail(why);
        for (var i = 0; i < solution.placements.Count; i++)
        {
            if (!Place(i, solution.placements[i], out why)) return Fail(why);
        }
        return PressPlayAndWait();
    }

    /// <summary>Presses Play with nothing placed and runs <paramref name="seconds"/>: a level must not be won that way.</summary>
    public SolutionResult PlayWithoutPlacing(float seconds)
    {
        if (!WaitForPlacing(out var why)) return Fail(why);
        if (!PressPlay(out why)) return Fail(why);
        _driver.RunUntil(() => GameController.s is { IsWon: true }, seconds);
        return Result();
    }

    /// <summary>Places one item from its slot; false (with the reason) when the game did not take it where it was meant to go.</summary>
    public bool Place(int index, SolutionPlacement p, out string failure)
    {
        failure = "";
        var what = string.Create(CultureInfo.InvariantCulture, $"placement {index} (slot {p.slot} at {p.x:0.###}, {p.y:0.###}, {p.angle:0.#} deg)");
        if (!_driver.RunUntil(() => InventoryBar.s is { IsShown: true }, 3f))
        {
            failure = $"{what}: the inventory bar never slid into view";
            return false;
        }
        var slotPoint = _driver.With(() => SlotPoint(p.slot));
        if (slotPoint is null)
        {
            failure = $"{what}: the bar has no active slot {p.slot} with items left";
            return false;
        }
        var target = _driver.With(() => ScreenOf(new Vector3(p.x, p.y, 0)));
        var input = _driver.With(FindInput);
        if (input is null)
        {
            failure = $"{what}: the scene has no InputController";
            return false;
        }

        _driver.Press(slotPoint.Value);
        var item = _driver.With(() => input.targetObj);
        if (item is null || _driver.With(() => item.GetComponent<ObjectStatus>()) is not { } status)
        {
            failure = $"{what}: pressing the slot did not give an item under the finger";
            return false;
        }
        // Where the item may not be dropped as it comes out of the bar, or not be turned where it goes, a player
        // puts it down somewhere open first, turns it there and then moves it into place.
        if (_driver.With(() => StagingPoint(item, p)) is { } staging)
        {
            if (!Stage(input, item, status, slotPoint.Value, staging, p.angle, what, out failure)) return false;
            _driver.Press(_driver.With(() => ScreenOf(item.Transform.Position)));
            Drag(_driver.With(() => ScreenOf(item.Transform.Position)), target);
        }
        else
        {
            Drag(slotPoint.Value, target);
        }
        _driver.MoveTo(target, 2);
        _driver.Release();
        _driver.Frames(1);
        if (item.IsDestroyed || _driver.With(() => status.itemNo) != -1)
        {
            failure = $"{what}: the drop was refused ({_driver.With(() => input.Problem)}) and the item went back to its slot";
            return false;
        }
        var at = _driver.With(() => item.Transform.Position);
        if (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(p.x, p.y)) > 0.05f)
        {
            failure = string.Create(CultureInfo.InvariantCulture, $"{what}: the item came to rest at ({at.X:0.###}, {at.Y:0.###})");
            return false;
        }
        _steps.Add(string.Create(CultureInfo.InvariantCulture, $"slot {p.slot} -> ({p.x:0.##}, {p.y:0.##})"));

        if (!Turn(input, item, status, p.angle, out var turnFailure))
        {
            failure = $"{what}: {turnFailure}";
            return false;
        }
        _driver.Frames(2);
        return true;
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        var frames = Math.Max(8, (int)MathF.Ceiling(Vector2.Distance(from, to) / DragPixelsPerFrame));
        for (var i = 1; i <= frames; i++) _driver.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
    }

    /// <summary>Turns the selected item with its handle until its angle is <paramref name="angle"/> degrees.</summary>
    private bool Turn(InputController input, GameObject item, ObjectStatus status, float angle, out string failure)
    {
        failure = "";
        var delta = Wrap(angle - _driver.With(() => item.Transform.EulerZ));
        if (MathF.Abs(delta) < 0.01f) return true;

        if (!_driver.RunUntil(() => input.RotateHandle is { ActiveInHierarchy: true }, 0.5f))
        {
            failure = "the rotation handle was not shown after the drop";
            return false;
        }
        var (centre, handle) = _driver.With(() => (item.Transform.Position, input.RotateHandle!.Transform.Position));
        var offset = new Vector2(handle.X - centre.X, handle.Y - centre.Y);
        var radius = offset.Length();
        var a0 = MathF.Atan2(offset.Y, offset.X);
        // Pressed on its far side, so the press does not also land on the object when the two overlap.
        var grip = radius > 1e-4f ? handle + new Vector3(offset.X, offset.Y, 0) / radius * 0.25f : handle;
        radius += 0.25f;
        _driver.Press(_driver.With(() => ScreenOf(grip)));
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(delta) / TurnDegreesPerFrame));
        for (var i = 1; i <= steps; i++)
        {
            var a = a0 + delta * i / steps * MathF.PI / 180f;
            var point = new Vector3(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a), 0);
            _driver.MoveTo(_driver.With(() => ScreenOf(point)));
        }
        _driver.Release();
        _driver.Frames(1);
        var now = _driver.With(() => item.Transform.EulerZ);
        if (MathF.Abs(Wrap(angle - now)) > 0.5f)
        {
            failure = string.Create(CultureInfo.InvariantCulture, $"turning the handle left the item at {now:0.#} deg");
            return false;
        }
        if (_driver.With(() => status.collided))
        {
            failure = "the turned item overlaps something";
            return false;
        }
        _steps.Add(string.Create(CultureInfo.InvariantCulture, $"turned to {angle:0.#} deg"));
        return true;
    }

    private SolutionResult PressPlayAndWait()
    {
        if (!PressPlay(out var why)) return Fail(why);
        _driver.RunUntil(() => GameController.s is { state: State.end }, WinTimeout);
        return Result();
    }

    private bool PressPlay(out string failure)
    {
        failure = "";
        var point = _driver.With(PlayButtonPoint);
        if (point is null)
        {
            failure = "the level has no active Play button";
            return false;
        }
        _driver.Press(point.Value);
        _driver.Release();
        if (_driver.With(() => GameController.s?.state) != State.play)
        {
            failure = "pressing Play did not start the simulation";
            return false;
        }
        _steps.Add("Play");
        return true;
    }

    private bool WaitForPlacing(out string failure)
    {
        failure = "";
        if (_driver.RunUntil(() => GameController.s is { state: State.start }, 30f)) return true;
        failure = $"the level never reached the placing state (it is {_driver.With(() => GameController.s?.state.ToString() ?? "without a game controller")})";
        return false;
    }

    private SolutionResult Result()
    {
        var (won, stars) = _driver.With(() => GameController.s is { } g ? (g.IsWon, g.totalStars) : (false, 0));
        return new SolutionResult(won, stars, won ? null : "the objectives were not all met", _steps.ToArray());
    }

    private SolutionResult Fail(string why) => new(false, _driver.With(() => GameController.s?.totalStars ?? 0), why, _steps.ToArray());

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    internal static Vector2 ScreenOf(Vector3 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    internal static Vector2? SlotPoint(int slot)
    {
        var bar = InventoryBar.s;
        if (bar is null || slot >= bar.Transform.ChildCount) return null;
        var o = bar.Transform.GetChild(slot).GameObject;
        if (!o.ActiveInHierarchy || o.GetComponent<ItemInfo>() is not { totalItem: > 0 }) return null;
        return o.GetComponent<RectTransform>()?.ScreenRect.Center;
    }

    internal static InputController? FindInput()
    {
        foreach (var o in Runtime.Current.Scenes.Active.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<InputController>() is { } c) return c;
        return null;
    }

    /// <summary>The centre of the level's Play button: the active, interactable button on an object named "Play".</summary>
    public static Vector2? PlayButtonPoint()
    {
        foreach (var o in Runtime.Current.Scenes.Active.AllObjects())
        {
            if (o.Name != "Play" || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<UiButton>() is { IsInteractable: true } && o.GetComponent<RectTransform>() is { } r) return r.ScreenRect.Center;
        }
        return null;
    }
}
