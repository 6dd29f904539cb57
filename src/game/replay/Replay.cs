using System.Globalization;
using System.Text.Json;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>What one step of a replay does.</summary>
public enum ReplayAction
{
    /// <summary>Take an item out of slot <see cref="ReplayStep.slot"/> and drop it at (x, y); it becomes item number n (the n-th take).</summary>
    take,
    /// <summary>Drag an item (by its take number) or a level object (by its path) to (x, y).</summary>
    move,
    /// <summary>Turn an item or a level object with the handle to <see cref="ReplayStep.angle"/> degrees.</summary>
    turn,
}

/// <summary>One step of a replay. <see cref="item"/> is -1 when <see cref="obj"/> names a level object instead.</summary>
public sealed record ReplayStep(ReplayAction action, int slot, int item, string? obj, float x, float y, float angle)
{
    public static ReplayStep Take(int slot, float x, float y) => new(ReplayAction.take, slot, -1, null, x, y, 0);

    public override string ToString()
    {
        var who = obj ?? "item " + item.ToString(CultureInfo.InvariantCulture);
        return action switch
        {
            ReplayAction.take => string.Create(CultureInfo.InvariantCulture, $"take slot {slot} to ({x:0.###}, {y:0.###})"),
            ReplayAction.move => string.Create(CultureInfo.InvariantCulture, $"move {who} to ({x:0.###}, {y:0.###})"),
            _ => string.Create(CultureInfo.InvariantCulture, $"turn {who} to {angle:0.#} deg"),
        };
    }
}

/// <summary>
/// The placements of a won run: the set-up steps in the order the player made them (undone ones left out, runs
/// of moves or turns of one object folded into the last), and the stars the run earned.
/// </summary>
public sealed record Replay(int stars, IReadOnlyList<ReplayStep> steps)
{
    /// <summary>
    /// The steps of a history. When the history does not account for every item (it keeps a bounded number of
    /// steps), the replay is built from the arrangement instead: each item taken to where it stands now, then turned.
    /// </summary>
    public static Replay FromHistory(IReadOnlyList<PlacementStep> history, IReadOnlyList<(TrackedItem item, PlacementPose pose)> placed, int stars)
    {
        var numbers = new Dictionary<TrackedItem, int>();
        var steps = new List<ReplayStep>();
        foreach (var change in history.SelectMany(s => s.changes))
        {
            var item = change.item;
            if (change.kind == PlacementKind.take)
            {
                numbers[item] = numbers.Count;
                steps.Add(ReplayStep.Take(item.slot, change.after.position.X, change.after.position.Y));
                continue;
            }
            var n = -1;
            if (item.fromInventory && !numbers.TryGetValue(item, out n)) return FromArrangement(placed, stars);
            var pose = change.after;
            var step = change.kind == PlacementKind.move
                ? new ReplayStep(ReplayAction.move, -1, n, item.fromInventory ? null : item.path, pose.position.X, pose.position.Y, 0)
                : new ReplayStep(ReplayAction.turn, -1, n, item.fromInventory ? null : item.path, 0, 0, pose.eulerZ);
            if (steps.Count > 0 && steps[^1].action == step.action && steps[^1].item == step.item && steps[^1].obj == step.obj) steps[^1] = step;
            else steps.Add(step);
        }
        // Every item standing in the scene must have come in through a take of the history.
        if (placed.Any(p => !numbers.ContainsKey(p.item))) return FromArrangement(placed, stars);
        return new Replay(stars, steps);
    }

    /// <summary>Each placed item taken from its slot to where it stands, then turned to its angle.</summary>
    public static Replay FromArrangement(IReadOnlyList<(TrackedItem item, PlacementPose pose)> placed, int stars)
    {
        var steps = new List<ReplayStep>();
        for (var i = 0; i < placed.Count; i++)
        {
            var (item, pose) = placed[i];
            steps.Add(ReplayStep.Take(item.slot, pose.position.X, pose.position.Y));
            steps.Add(new ReplayStep(ReplayAction.turn, -1, i, null, 0, 0, pose.eulerZ));
        }
        return new Replay(stars, steps);
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("stars", stars);
        w.WriteStartArray("steps");
        foreach (var s in steps)
        {
            w.WriteStartObject();
            w.WriteString("do", s.action.ToString());
            if (s.action == ReplayAction.take) w.WriteNumber("slot", s.slot);
            else if (s.obj is not null) w.WriteString("object", s.obj);
            else w.WriteNumber("item", s.item);
            if (s.action == ReplayAction.turn)
            {
                w.WriteNumber("angle", s.angle);
            }
            else
            {
                w.WriteNumber("x", s.x);
                w.WriteNumber("y", s.y);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Reads one replay; a fault throws <see cref="FormatException"/> naming the JSON path.</summary>
    public static Replay Read(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new FormatException($"{path} must be an object with stars and steps");
        if (!json.TryGetProperty("stars", out var starsJson) || !starsJson.TryGetInt32(out var stars) || stars is < 0 or > 3)
            throw new FormatException($"{path}.stars must be 0 to 3");
        if (!json.TryGetProperty("steps", out var list) || list.ValueKind != JsonValueKind.Array) throw new FormatException($"{path}.steps must be a list");
        var steps = new List<ReplayStep>();
        var takes = 0;
        var i = 0;
        foreach (var s in list.EnumerateArray())
        {
            var at = $"{path}.steps[{i++}]";
            if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("do", out var verb) || verb.ValueKind != JsonValueKind.String
                || !Enum.TryParse<ReplayAction>(verb.GetString(), out var action) || !Enum.IsDefined(action))
                throw new FormatException($"{at}.do must be take, move or turn");
            if (action == ReplayAction.take)
            {
                steps.Add(ReplayStep.Take(Count(s, "slot", at, int.MaxValue), Number(s, "x", at), Number(s, "y", at)));
                takes++;
                continue;
            }
            string? obj = null;
            var item = -1;
            if (s.TryGetProperty("object", out var o) && o.ValueKind == JsonValueKind.String && o.GetString() is { Length: > 0 } name) obj = name;
            else item = Count(s, "item", at, takes - 1);
            steps.Add(action == ReplayAction.move
                ? new ReplayStep(action, -1, item, obj, Number(s, "x", at), Number(s, "y", at), 0)
                : new ReplayStep(action, -1, item, obj, 0, 0, Number(s, "angle", at)));
        }
        return new Replay(stars, steps);
    }

    private static int Count(JsonElement o, string name, string at, int max) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0 && n <= max
            ? n
            : throw new FormatException($"{at}.{name} must be a whole number from 0 to {max}");

    private static float Number(JsonElement o, string name, string at) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle()
            : throw new FormatException($"{at}.{name} must be a number");

    public override string ToString() => $"{stars} stars: " + string.Join("; ", steps);
}
