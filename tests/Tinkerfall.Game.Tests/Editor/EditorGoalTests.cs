namespace Tinkerfall.Game.Tests.Editor;

/// <summary>Goals are given in plain words, the common case in two clicks, and a goal that can never be met is said to be.</summary>
public sealed class EditorGoalTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Vector2 Screen(HeadlessGame g, Vector2 world) => g.With(() => EditorController.ScreenPoint(world));

    [Fact]
    public void The_ball_is_given_the_basket_as_its_target_by_selecting_it_pressing_Target_and_clicking_the_basket()
    {
        using var g = _world.InEditor("goal");
        var editor = EditorWorld.Editor(g);
        var plank = g.With(() => editor.Place("items/plank", new Vector2(-4, -2)));
        g.With(() => editor.Place("items/basket", new Vector2(3, -3)));
        var ball = g.With(() => editor.Place("items/ball", new Vector2(-3, 2)));

        g.With(editor.BeginChoosingTarget);
        Assert.True(g.With(() => editor.ChoosingTarget));
        // A plank has no target area: refused, and the ball keeps no goal.
        g.Tap(Screen(g, new Vector2(-4, -2)));
        Assert.Contains("no target area", g.With(() => editor.StatusText));
        Assert.Equal(ObjectStatus.Objective.none, g.With(() => editor.ViewOf(ball)!.GetComponent<ObjectStatus>()!.objective));
        Assert.Same(ball, g.With(() => editor.Selected));

        g.With(editor.BeginChoosingTarget);
        g.Tap(Screen(g, new Vector2(3, -3)));
        Assert.False(g.With(() => editor.ChoosingTarget));
        Assert.Equal(ObjectStatus.Objective.shift, g.With(() => editor.ViewOf(ball)!.GetComponent<ObjectStatus>()!.objective));
        Assert.StartsWith("Ball must reach Basket", g.With(() => editor.StatusText));
        Assert.Empty(g.With(editor.GoalProblems));
        Assert.Equal("reach a target", g.With(() => editor.PropertyPanel!.Row(nameof(ObjectStatus), "objective")!.Shown));
        Assert.Equal(ObjectStatus.Objective.none, g.With(() => editor.ViewOf(plank)!.GetComponent<ObjectStatus>()!.objective));
    }

    [Fact]
    public void A_goal_that_can_never_be_met_is_warned_of_and_the_level_cannot_be_recorded()
    {
        using var g = _world.InEditor("nogoal");
        var editor = EditorWorld.Editor(g);
        g.With(() =>
        {
            editor.Document.AddSlot("items/plank");
            var basket = editor.Place("items/basket", new Vector2(3, -3));
            editor.ToggleObjective();
            Assert.Contains(EditorController.REACH_MEANS, editor.StatusText);
            Assert.Contains("holds a target area itself", editor.StatusText);
            editor.Record();
            Assert.StartsWith("This level cannot be won: Basket holds a target area itself", editor.StatusText);

            editor.ToggleObjective();
            Assert.Contains(EditorController.REMOVED_MEANS, editor.StatusText);
            editor.ToggleObjective();
            editor.DeleteSelected();
            editor.Place("items/ball", new Vector2(0, 2));
            editor.ToggleObjective();
            Assert.Contains("the level has none: place a basket", editor.StatusText);
            Assert.Single(editor.GoalProblems());
        });
        Assert.Equal(EditorSession.EDITOR_SCENE, g.Runtime.Scenes.Active.Name);
    }
}
