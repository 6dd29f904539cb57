using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;
using Tinkerfall.Game.Tests.Play;

namespace Tinkerfall.Game.Tests.Hints;

/// <summary>Hints: a rewarded video, then the next placement of the stored solution as a ghost; counted apart from progress.</summary>
public sealed class HintTests : IDisposable
{
    private const string Puzzle = """
        { "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] },
        { "id": "Crate", "template": "items/block", "position": [3, 0] }
        """;

    private const string Ads = """{ "id": "Ads", "components": [ { "type": "AdmobController", "REWARD_ID": "reward-unit" } ] }""";

    private const string TwoPlanks = """{ "placements": [ { "slot": 0, "x": -2, "y": 1, "angle": 30 }, { "slot": 0, "x": 0, "y": 3 } ], "stars": 0 }""";

    private readonly PlayLab _lab = new();
    private readonly RecordingAdsSdk _ads = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame Start(bool withAds, Action<Runtime>? beforeLoad = null, string meta = "")
    {
        _lab.Level("level", Puzzle, withAds ? Ads : "", "start", ("items/plank", 2));
        var file = Path.Combine(_lab.Root, "scenes", "level.json");
        var text = File.ReadAllText(file).TrimEnd();
        File.WriteAllText(file, text[..^1] + $", \"solution\": {TwoPlanks}" + (meta.Length > 0 ? $", \"meta\": {meta}" : "") + " }");
        var game = _lab.Load("level", beforeLoad: rt =>
        {
            AdsSdk.Install(rt, _ads);
            beforeLoad?.Invoke(rt);
        });
        game.Frame();
        Assert.True(game.RunUntil(() => InventoryBar.s!.IsShown, 2));
        return game;
    }

    private static GameObject HintButton(HeadlessGame game) => game.Get("Frame/Canvas/ExtrasHud/Hint");

    private static SpriteRenderer Ghost(HeadlessGame game) => game.Get("Frame/Extras/HintGhost").GetComponent<SpriteRenderer>()!;

    private static string HintsFile(HeadlessGame game) => Path.Combine(game.Runtime.Data.Directory, HintStore.FileName);

    [Fact]
    public void After_the_video_the_ghost_shows_the_next_placement_of_the_solution_and_the_hint_is_counted_apart()
    {
        using var game = Start(withAds: true);
        Assert.False(HintButton(game).GetComponent<UiButton>()!.Interactable);
        _ads.Reward.FinishLoading();
        game.Frame();
        Assert.True(HintButton(game).GetComponent<UiButton>()!.Interactable);

        game.Click(HintButton(game));
        Assert.Contains("reward show", _ads.Calls);
        Assert.Null(Ghost(game).Sprite);
        _ads.Reward.Reward();
        _ads.Reward.Close();
        game.Frame();

        var plank = game.With(() => _lab.Game!.Slot(0).GetComponent<ItemInfo>()!.itemTemplate!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(plank, Ghost(game).Sprite);
        Assert.Equal(new Vector2(-2, 1), PlayerGestures.Flat(Ghost(game).Transform.Position));
        Assert.Equal(30f, Ghost(game).Transform.Angle, 3);
        Assert.Equal("level 1\n", File.ReadAllText(HintsFile(game)));
        Assert.DoesNotContain(Directory.GetFiles(game.Runtime.Data.Directory), f => f.EndsWith(".dat"));

        game.Seconds(4.1f);
        Assert.Null(Ghost(game).Sprite);

        // With the first placement made, the next hint shows the second.
        var player = new SolutionPlayer(new HeadlessPlayDriver(game));
        Assert.True(player.Place(0, new SolutionPlacement(0, -2, 1, 30), out var why), why);
        _ads.Reward.FinishLoading();
        game.Frame();
        game.Click(HintButton(game));
        _ads.Reward.Reward();
        _ads.Reward.Close();
        game.Frame();
        Assert.Equal(new Vector2(0, 3), PlayerGestures.Flat(Ghost(game).Transform.Position));
        Assert.Equal(2, game.With(() => HintController.s!.used));
    }

    [Fact]
    public void A_video_closed_before_it_paid_out_gives_no_hint_and_counts_none()
    {
        using var game = Start(withAds: true);
        _ads.Reward.FinishLoading();
        game.Frame();
        game.Click(HintButton(game));
        _ads.Reward.Close();
        game.Frames(2);
        Assert.Null(Ghost(game).Sprite);
        Assert.False(File.Exists(HintsFile(game)));
        Assert.False(game.With(() => HintController.s!.waitingForVideo));
    }

    [Fact]
    public void Without_an_ad_service_the_hint_comes_at_once_and_none_is_offered_once_every_placement_is_made()
    {
        using var game = Start(withAds: false);
        game.Click(HintButton(game));
        Assert.NotNull(Ghost(game).Sprite);
        Assert.Equal(new Vector2(-2, 1), PlayerGestures.Flat(Ghost(game).Transform.Position));

        var player = new SolutionPlayer(new HeadlessPlayDriver(game));
        Assert.True(player.Place(0, new SolutionPlacement(0, -2, 1, 30), out var why), why);
        Assert.True(player.Place(1, new SolutionPlacement(0, 0, 3, 0), out why), why);
        Assert.Null(game.With(() => HintController.s!.NextPlacement()));
        Assert.False(HintButton(game).GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void A_hints_file_that_is_not_counts_is_kept_aside_and_counting_starts_afresh()
    {
        using var game = Start(withAds: false, rt => File.WriteAllText(Path.Combine(rt.Data.Directory, HintStore.FileName), "level two\n"));
        game.Click(HintButton(game));
        Assert.Equal("level 1\n", File.ReadAllText(HintsFile(game)));
        Assert.Equal("level two\n", File.ReadAllText(HintsFile(game) + ".bad"));
    }

    public static TheoryData<string, float, float> Tolerances() => new()
    {
        { "", 0.15f, 6f },
        { """{ "hintTolerance": { "distance": 0.05, "degrees": 2 } }""", 0.05f, 2f },
        { """{ "hintTolerance": { "distance": "near", "degrees": 2 } }""", 0.15f, 6f },
        { """{ "hintTolerance": { "distance": 0.05 } }""", 0.15f, 6f },
        { """{ "hintTolerance": { "distance": -1, "degrees": 2 } }""", 0.15f, 6f },
    };

    [Theory]
    [MemberData(nameof(Tolerances))]
    public void A_sub_level_can_ask_the_hint_for_more_precision_and_a_malformed_ask_keeps_the_usual_one(string meta, float distance, float degrees)
    {
        using var game = Start(withAds: false, meta: meta);
        var hint = game.With(() => HintController.s!);
        Assert.Equal((distance, degrees), (hint.placedDistance, hint.placedDegrees));
        // The puzzle lab reads it as soon as the sub-level is set up; with no story line that is before the first frame.
        var facts = LabFacts.Read("level", _lab.Root);
        Assert.Equal((distance, degrees), (facts.hintDistance, facts.hintDegrees));

        // A plank 0.1 off the first placement counts as made only under the usual tolerance.
        var player = new SolutionPlayer(new HeadlessPlayDriver(game));
        Assert.True(player.Place(0, new SolutionPlacement(0, -2.1f, 1, 30), out var why), why);
        var next = game.With(() => hint.NextPlacement());
        Assert.Equal(distance > 0.1f ? 0f : -2f, next!.x);
    }
}
