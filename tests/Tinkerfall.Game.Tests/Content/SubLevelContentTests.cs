using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// What every shipped sub-level must hold before it is played: stars, hint markers on its objectives, a story line
/// in both languages, an inventory its solution can be built from, placements a player can reach.
/// </summary>
public sealed class SubLevelContentTests
{
    private static (int level, int sub) Numbers(string scene) => LevelVerifier.ParseName(scene)!.Value;

    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void It_has_one_to_three_stars_and_claims_no_more_than_it_holds(string scene)
    {
        using var game = ShippedLevels.Game();
        var loaded = game.Load(scene);
        var (stars, solution) = game.With(() => (ShippedLevels.All<Stars>(loaded).Count(), Solution.Of(loaded)));
        Assert.InRange(stars, 1, 3);
        Assert.InRange(solution.stars, 1, stars);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void Its_solution_takes_only_what_the_inventory_bar_holds(string scene)
    {
        using var game = ShippedLevels.Game();
        var loaded = game.Load(scene);
        game.With(() =>
        {
            var bar = ShippedLevels.All<InventoryBar>(loaded).Single();
            var solution = Solution.Of(loaded);
            foreach (var group in solution.placements.GroupBy(p => p.slot))
            {
                Assert.True(group.Key < bar.Transform.ChildCount, $"{scene}: slot {group.Key} does not exist");
                var info = bar.Transform.GetChild(group.Key).GameObject.GetComponent<ItemInfo>();
                Assert.NotNull(info);
                Assert.NotNull(info.itemTemplate);
                Assert.True(info.totalItem >= group.Count(), $"{scene}: slot {group.Key} holds {info.totalItem}, the solution takes {group.Count()}");
            }
        });
    }

    /// <summary>Each goal (a target area, a thing to burst) has a hint marker standing on it.</summary>
    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void Every_objective_is_shown_by_a_hint_marker(string scene)
    {
        using var game = ShippedLevels.Game();
        var loaded = game.Load(scene);
        game.With(() =>
        {
            var hints = ShippedLevels.All<ObjectiveClip>(loaded).Select(h => Flat(h.Transform.Position)).ToList();
            Assert.NotEmpty(hints);
            var goals = loaded.AllObjects()
                .Where(o => o.Layer == ObjectStatus.TargetLayer && o.GetComponent<Collider>() is { IsTrigger: true }
                    || o.GetComponent<ObjectStatus>() is { objective: ObjectStatus.Objective.disable }
                    || o.GetComponent<GameObjective>() is { objective: not GameObjective.Objective.none })
                .ToList();
            Assert.NotEmpty(goals);
            foreach (var goal in goals)
            {
                var at = Flat(goal.Transform.Position);
                Assert.True(hints.Any(h => Vector2.Distance(h, at) < 1.2f), $"{scene}: no hint marker near the goal '{goal.Name}' at {at}");
            }
        });
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void It_has_a_story_line_in_English_and_Indonesian(string scene)
    {
        var (level, sub) = Numbers(scene);
        using var game = ShippedLevels.Game();
        foreach (var language in new[] { 1, 2 })
        {
            var text = game.With(() => Resources.LoadText($"settings/languages/{language}/level-story/{level}"));
            Assert.NotNull(text);
            var lines = text.Split('\n');
            Assert.True(lines.Length >= sub, $"{scene}: the story of level {level} in language {language} has no line {sub}");
            Assert.False(string.IsNullOrWhiteSpace(lines[sub - 1]));
        }
    }

    /// <summary>A placement must be reachable: inside the view, and if it is turned, with its handle on screen.</summary>
    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void Its_placements_and_their_handles_are_on_screen(string scene)
    {
        using var game = ShippedLevels.Game();
        var loaded = game.Load(scene);
        game.With(() =>
        {
            var camera = ShippedLevels.All<Camera>(loaded).Single();
            var input = ShippedLevels.All<InputController>(loaded).Single();
            var handle = input.Transform.GetChild(1).LocalPosition;
            var c = Flat(camera.Transform.Position);
            var (halfW, halfH) = (camera.HalfWidth, camera.OrthographicSize);
            foreach (var p in Solution.Of(loaded).placements)
            {
                Assert.InRange(p.x, c.X - halfW + 0.3f, c.X + halfW - 0.3f);
                Assert.InRange(p.y, c.Y - halfH + 0.3f, c.Y + halfH - 0.3f);
                if (MathF.Abs(p.angle % 360f) < 0.01f) continue;
                Assert.True(p.y + handle.Y < c.Y + halfH - 0.3f, $"{scene}: the handle of the item turned at ({p.x}, {p.y}) would be above the screen");
            }
        });
    }

    [Theory]
    [InlineData("1_1")]
    [InlineData("1_4")]
    public void The_first_sub_levels_show_the_tutorial_hand_at_the_first_placement(string scene)
    {
        using var game = ShippedLevels.Game();
        var loaded = game.Load(scene);
        game.With(() =>
        {
            var story = ShippedLevels.All<GetLevelStory>(loaded).Single();
            Assert.NotNull(story.tutorialPanel);
            var hand = story.tutorialPanel.Transform.Children.Select(t => t.GameObject.GetComponent<TutorialHand>()).OfType<TutorialHand>().Single();
            Assert.True(hand.targetFromWorld);
            Assert.NotNull(hand.targetPosition);
            var first = Solution.Of(loaded).placements[0];
            Assert.True(Vector2.Distance(Flat(hand.targetPosition.Transform.Position), new Vector2(first.x, first.y)) < 0.3f,
                $"{scene}: the hand points at {hand.targetPosition.Transform.Position}, the item goes to ({first.x}, {first.y})");
        });
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
