using System.Text.RegularExpressions;
using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;
using static Tinkerfall.Game.Tests.Menus.PlayerSteps;

namespace Tinkerfall.Game.Tests.Story;

/// <summary>
/// The shipped game walked screen by screen as a player would; on each one the language is switched as the
/// settings button does it, and every label with words on the screen must show the other language by the end of
/// that frame, and its English again after switching back. The story line is the one exception: a level tells
/// its story in the language it started with.
/// </summary>
public sealed partial class LanguageSwitchOnEveryScreenTests : IDisposable
{
    private readonly ShippedGameCopy _shipped = new("language");

    public void Dispose() => _shipped.Dispose();

    [GeneratedRegex(@"\p{L}\p{L}")]
    private static partial Regex Words();

    [Fact]
    public void Every_label_on_every_screen_follows_a_language_switch()
    {
        using var g = _shipped.Launch();
        ArriveIn(g, "start");
        ClickWhenReady(g, "Chooser/Card/English");
        ArriveIn(g, "menu");
        g.Seconds(HouseAdsSdk.LoadSeconds + 0.2f);
        var checkedScreens = new List<string>();

        void Screen(string name)
        {
            g.Frames(30);
            var english = Shown(g);
            Assert.True(english.Count > 0, $"{name}: no label with words on the screen");
            Switch(g, SetTextLanguage.INDONESIAN);
            var indonesian = Shown(g);
            var same = english.Where(e => indonesian.TryGetValue(e.Key, out var t) && t == e.Value && !SameInBoth(e.Key)).Select(e => Describe(e.Key, e.Value)).ToList();
            Assert.True(same.Count == 0, $"{name}: still in English after the switch:\n" + string.Join("\n", same));
            Switch(g, SetTextLanguage.ENGLISH);
            var back = Shown(g);
            var lost = english.Where(e => back.TryGetValue(e.Key, out var t) && t != e.Value).Select(e => $"{Describe(e.Key, back[e.Key])} (was \"{e.Value}\")").ToList();
            Assert.True(lost.Count == 0, $"{name}: not back in English:\n" + string.Join("\n", lost));
            checkedScreens.Add(name);
        }

        Screen("main menu with the banner");
        Assert.True(g.Get("HouseAds").GetComponent<HouseAdsOverlay>()!.BottomBanner!.ActiveSelf, "the banner is up on the main menu");
        ClickWhenReady(g, "UI/Main/Content/Settings");
        Screen("settings");
        ClickWhenReady(g, "UI/Settings/Content/Close");
        ClickWhenReady(g, "UI/Main/Content/Play");
        Screen("level list");
        // My levels is the last card, on the level list's second page.
        ClickWhenReady(g, "UI/Sub/Content/PageNext");
        Screen("level list, second page");
        ClickWhenReady(g, "UI/Sub/Content/Levels/MyLevels/Button");
        Screen("my levels, empty");
        ClickWhenReady(g, "UI/Level/Content/Back");
        ClickWhenReady(g, "UI/Sub/Content/PagePrev");
        ClickWhenReady(g, "UI/Sub/Content/Levels/Level1/Button");
        Screen("sub-level grid");

        var first = g.Get("UI/Level/Content/Grids/Grid1/View/Pages").Transform.GetChild(0).GetChild(0).GetChild(0).GameObject;
        g.Frames(20);
        CloseAnyAd(g);
        g.Click(first);
        ArriveIn(g, "1_1");
        Assert.True(g.RunUntil(() => GameController.s is { state: State.start }, 30f));
        Screen("sub-level, setting up");
        g.PressKey(Key.F1);
        Screen("key list");
        g.PressKey(Key.F1);
        ClickWhenReady(g, "Frame/Canvas/Hud/Controls/Pause");
        Screen("pause panel");
        ClickWhenReady(g, "Frame/Canvas/PausePanel/Card/Buttons/Resume");
        Assert.True(g.RunUntil(() => GameController.s is { state: State.start }, 5f));
        // The pause panel slides away before the bar can be reached again.
        g.Seconds(1);

        var solution = g.With(() => Solution.Of(g.Runtime.Scenes.Active));
        var result = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(solution);
        Assert.True(result.won, result.ToString());
        Assert.True(g.RunUntil(() => g.Find("Frame/Canvas/WinControls") is { ActiveInHierarchy: true }, 10f));
        CloseAnyAd(g);
        Screen("win panel");

        ClickWhenReady(g, "Frame/Canvas/WinControls/Buttons/Menu");
        ArriveIn(g, "menu");
        ClickWhenReady(g, "UI/Level/Content/Back");
        ClickWhenReady(g, "UI/Sub/Content/Back");
        ClickWhenReady(g, "UI/Main/Content/HowTo");
        ArriveIn(g, "1");
        Screen("how to play");
        Assert.Equal(11, checkedScreens.Count);
    }

    /// <summary>The language button's switch: the preference changes and the labels follow at the end of the frame.</summary>
    private static void Switch(HeadlessGame g, int language)
    {
        g.With(() =>
        {
            Prefs.SetInt(SetTextLanguage.LANGUAGE_KEY, language);
            SetTextLanguage.s?._reset();
        });
        g.Frame();
    }

    /// <summary>Every label with words that a player sees now: active, on a shown panel, not blank.</summary>
    private static Dictionary<Label, string> Shown(HeadlessGame g) => g.With(() =>
    {
        var shown = new Dictionary<Label, string>();
        foreach (var scene in new[] { g.Runtime.Scenes.Active, g.Runtime.Scenes.Survivors })
            foreach (var obj in scene.AllObjects())
            {
                if (!obj.ActiveInHierarchy || obj.GetComponent<Label>() is not { Enabled: true } label) continue;
                if (obj.GetComponent<RectTransform>() is { IsScaledVisible: false }) continue;
                if (obj.GetComponent<GetLevelStory>() is not null || !Words().IsMatch(label.Text)) continue;
                shown[label] = label.Text;
            }
        return shown;
    });

    /// <summary>A label whose two texts are the same on purpose (the names of the languages, on the chooser).</summary>
    private static bool SameInBoth(Label label) =>
        label.GetComponent<SetTextLanguage>() is { } both && both.english == both.indonesia;

    private static string Describe(Label label, string text)
    {
        var path = new List<string>();
        for (var t = label.Transform; t is not null; t = t.Parent) path.Insert(0, t.GameObject.Name);
        return $"{string.Join("/", path)}: \"{text.ReplaceLineEndings(" ")}\"";
    }
}
