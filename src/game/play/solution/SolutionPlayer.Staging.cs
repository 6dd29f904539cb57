using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class SolutionPlayer
{
    /// <summary>
    /// An open spot to put the item down and turn it first, when it may not go straight to its placement: the
    /// pose it comes out of the bar in is refused there, or the turn into the placement's angle runs into
    /// something. Null when the straight way works. Spots nearer the placement are tried first.
    /// </summary>
    internal static Vector3? StagingPoint(GameObject item, SolutionPlacement p)
    {
        var target = new Vector3(p.x, p.y, item.Transform.Position.Z);
        var start = item.Transform.EulerZ;
        if (PlacementRules.CheckPose(item, target, start) == PlacementProblem.None && PlacementRules.TurnIsFree(item, target, start, p.angle))
            return null;
        var view = PlayArea.View();
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        const int Columns = 16, Rows = 9;
        for (var i = 1; i < Columns; i++)
        for (var j = 1; j < Rows; j++)
        {
            var at = new Vector3(view.X + view.Width * i / Columns, view.Y + view.Height * j / Rows, target.Z);
            var d = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(p.x, p.y));
            if (d >= bestDistance) continue;
            if (PlacementRules.CheckPose(item, at, start) != PlacementProblem.None || !PlacementRules.TurnIsFree(item, at, start, p.angle)) continue;
            best = at;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Drags the item held at <paramref name="from"/> to the staging spot, drops it there and turns it.</summary>
    private bool Stage(InputController input, GameObject item, ObjectStatus status, Vector2 from, Vector3 staging, float angle, string what, out string failure)
    {
        var to = _driver.With(() => ScreenOf(staging));
        Drag(from, to);
        _driver.MoveTo(to, 2);
        _driver.Release();
        _driver.Frames(1);
        if (item.IsDestroyed || _driver.With(() => status.itemNo) != -1)
        {
            failure = string.Create(CultureInfo.InvariantCulture, $"{what}: the drop at the open spot ({staging.X:0.##}, {staging.Y:0.##}) to turn it first was refused");
            return false;
        }
        if (!Turn(input, item, status, angle, out var turnFailure))
        {
            failure = $"{what}: {turnFailure} at the open spot";
            return false;
        }
        _driver.Frames(2);
        _steps.Add(string.Create(CultureInfo.InvariantCulture, $"turned at ({staging.X:0.##}, {staging.Y:0.##})"));
        failure = "";
        return true;
    }
}
