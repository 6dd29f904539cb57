using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// <c>playthrough [--shots DIR] [--no-ads] [--keep-home]</c>: the whole game as a new player plays it, in the window,
/// on a fresh home folder in the temp folder (never the player's own). From the first scene: English, the menu, the
/// first level's first sub-level, then every sub-level solved with its stored solution and left by the win panel's
/// Next, house interstitials closed as they come, to the menu and the level list. Everything goes through the
/// window's input path, one drawn frame of 1/60 s at a time. Prints one line per sub-level and a summary; exit 1 on
/// any failure. With --shots each win panel is saved as DIR/NAME.png.
/// </summary>
internal static class PlaythroughCommand
{
    private const string NextButton = "Frame/Canvas/WinControls/Buttons/Next";
    private const string Interstitial = "HouseAds/Interstitial";

    public static int Run(CommandLine args)
    {
        args.Allow("--shots", "--no-ads", "--keep-home");
        // Checked now, not at the first win a minute in.
        var shots = args.OutputFolder("--shots");
        var home = Path.Combine(Path.GetTempPath(), "tinkerfall-playthrough-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var homeBefore = Environment.GetEnvironmentVariable("TINKERFALL_HOME");
        // The window, its art cache and the run all take their home folder from here.
        Environment.SetEnvironmentVariable("TINKERFALL_HOME", home);
        try
        {
            using var window = new GameWindow();
            var host = new WindowHost(window.Log) { Scripted = true };
            var runtime = window.CreateRuntime(host, 1);
            if (args.Flag("--no-ads")) AdsSdk.SwitchOffForRun(runtime);
            var journey = new Journey(new Driver(window, runtime, host), runtime, shots);
            try
            {
                journey.Play();
            }
            catch (JourneyFailed e)
            {
                Console.Error.WriteLine($"playthrough: {e.Message}");
                return 1;
            }
            var faults = journey.Faults.Concat(ProgressFaults(home, journey.Won)).ToList();
            foreach (var f in faults) Console.Error.WriteLine($"playthrough: {f}");
            Console.WriteLine(journey.Summary());
            return faults.Count == 0 ? 0 : 1;
        }
        finally
        {
            Environment.SetEnvironmentVariable("TINKERFALL_HOME", homeBefore);
            if (args.Flag("--keep-home")) Console.WriteLine($"home folder kept: {home}");
            else Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>What the progress files on disk say that the journey did not earn.</summary>
    private static IEnumerable<string> ProgressFaults(string home, IReadOnlyList<(string scene, int stars, double seconds)> won)
    {
        foreach (var level in won.GroupBy(w => w.scene.Split('_')[0]))
        {
            var file = Path.Combine(home, $"level{level.Key}.dat");
            var expected = string.Join("\r\n", level.Select(w => $"1 {w.stars}"));
            var actual = File.Exists(file) ? File.ReadAllText(file) : null;
            if (actual != expected) yield return $"{file} holds '{actual?.Replace("\r\n", " | ")}', not '{expected.Replace("\r\n", " | ")}'";
        }
    }

    private sealed class JourneyFailed(string message) : Exception(message);

    /// <summary>The player's steps from the first scene to the level list at the end.</summary>
    private sealed class Journey(Driver driver, Runtime runtime, string? shots)
    {
        private readonly List<(int threshold, int total)> _reached = new();

        public List<(string scene, int stars, double seconds)> Won { get; } = new();
        public List<string> Faults { get; } = new();

        public void Play()
        {
            using (runtime.Enter()) runtime.Scenes.LoadAsync(runtime.Scenes.Registry.FirstScene);
            ArriveIn("start");
            ClickWhenReady("Chooser/Card/English");
            ArriveIn("menu");
            ClickWhenReady("UI/Main/Content/Play");
            ClickWhenReady("UI/Sub/Content/Levels/Level1/Button");
            driver.Frames(20);
            CloseAnyAd();
            Click(driver.With(() => GridButton(0, 0)));

            var levels = driver.With(() => LevelManager.s?.levels.Where(l => l.fileName.StartsWith("level", StringComparison.Ordinal)).ToArray())
                ?? throw new JourneyFailed("the run has no level manager");
            for (var level = 1; level <= levels.Length; level++)
            {
                var record = levels[level - 1];
                for (var sub = 1; sub <= record.totalLevels; sub++) PlaySubLevel($"{level}_{sub}", record, first: sub == 1);
            }

            ArriveIn("menu");
            if (!driver.With(() => Find("UI/Level") is { } panel && panel.Transform.LocalScale == Vector3.One))
                Faults.Add("Next after the last sub-level did not open the menu on its level panel");
            ClickWhenReady("UI/Level/Content/Back");
            driver.Frames(30);
            for (var level = 1; level <= levels.Length; level++) CheckCard(level, 3 * levels[level - 1].totalLevels);
        }

        private void PlaySubLevel(string scene, Level record, bool first)
        {
            var start = Stopwatch.GetTimestamp();
            ArriveIn(scene);
            if (first)
            {
                var total = driver.With(() => LevelManager.s!.getTotalCollectedStars());
                _reached.Add((record.unlockedTotalStars, total));
                if (total < record.unlockedTotalStars)
                    Faults.Add($"level {scene.Split('_')[0]} was reached with {total} stars; it opens at {record.unlockedTotalStars}");
            }
            Solution solution;
            try
            {
                solution = driver.With(() => Solution.Of(runtime.Scenes.Active));
            }
            catch (SceneFileException e)
            {
                throw new JourneyFailed(e.Message);
            }
            var result = new SolutionPlayer(driver).Play(solution);
            if (!result.won) throw new JourneyFailed($"{scene}: {result}");
            if (result.stars != solution.stars) Faults.Add($"{scene} won with {result.stars} stars, its file promises {solution.stars}");
            WaitUntilClickable(NextButton);
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Won.Add((scene, result.stars, seconds));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene,-4}  {result.stars} stars  {seconds,5:0.0} s"));
            driver.Frames(20);
            CloseAnyAd();
            if (shots is not null) Shoot(Path.Combine(shots, scene + ".png"));
            Click(driver.With(() => Find(NextButton))!);
        }

        /// <summary>The level list's card for <paramref name="level"/>: open, its button live, its stars all collected.</summary>
        private void CheckCard(int level, int most)
        {
            var (locked, interactable, count) = driver.With(() =>
            {
                var card = Find($"UI/Sub/Content/Levels/Level{level}");
                var info = card?.GetComponent<LevelInfo>();
                return (info?.locked ?? true, card?.Transform.GetChild(2).GameObject.GetComponent<UiButton>()?.IsInteractable ?? false,
                    card?.Transform.GetChild(4).GetChild(0).GameObject.GetComponent<Label>()?.Text);
            });
            var earned = Won.Where(w => w.scene.StartsWith($"{level}_", StringComparison.Ordinal)).Sum(w => w.stars);
            if (locked || !interactable) Faults.Add($"level {level} is locked in the level list at the end");
            if (count != $"{earned}/{most}") Faults.Add($"level {level}'s card shows '{count}' stars, not '{earned}/{most}'");
        }

        public string Summary()
        {
            var opened = string.Join("/", _reached.Skip(1).Select(r => r.threshold));
            var with = string.Join("/", _reached.Skip(1).Select(r => r.total));
            return $"{Won.Count} sub-levels won, {Won.Sum(w => w.stars)} stars; levels opened at {opened} stars (reached with {with})";
        }

        private GameObject? Find(string path) => runtime.Scenes.Active.Find(path) ?? runtime.Scenes.Survivors.Find(path);

        private GameObject GridButton(int level, int sub) =>
            Find($"UI/Level/Content/Grids/Grid{level + 1}/View/Pages")?.Transform.GetChild(0).GetChild(sub).GetChild(0).GameObject
            ?? throw new JourneyFailed($"the menu has no grid for level {level + 1}");

        private void ArriveIn(string scene)
        {
            if (!driver.RunUntil(() => runtime.Scenes.Active.Name == scene && !runtime.Scenes.IsLoading
                    && !(SceneController.s?.isLoading ?? false), 10f))
                throw new JourneyFailed($"still in '{runtime.Scenes.Active.Name}', not '{scene}'");
            driver.Frames(2);
        }

        private void WaitUntilClickable(string path)
        {
            if (!driver.RunUntil(() => Find(path) is { ActiveInHierarchy: true } o && o.GetComponent<UiButton>() is { IsInteractable: true }
                    && o.GetComponent<RectTransform>() is { IsScaledVisible: true }, 10f))
                throw new JourneyFailed($"'{path}' never became clickable in '{runtime.Scenes.Active.Name}'");
        }

        private void ClickWhenReady(string path)
        {
            WaitUntilClickable(path);
            driver.Frames(20);
            CloseAnyAd();
            Click(driver.With(() => Find(path))!);
        }

        /// <summary>Closes a house interstitial that covers the screen, with its close button.</summary>
        private void CloseAnyAd()
        {
            driver.Frames(1);
            var close = driver.With(() => Find(Interstitial) is { ActiveInHierarchy: true } card ? card.Transform.Find("Card/Face/Close")?.GameObject : null);
            if (close is null) return;
            Click(close);
            driver.Frames(1);
            if (driver.With(() => Find(Interstitial) is { ActiveInHierarchy: true }))
                throw new JourneyFailed("the house interstitial did not close");
        }

        private void Click(GameObject element)
        {
            var centre = driver.With(() => element.GetComponent<RectTransform>()!.ScreenRect.Center);
            driver.Press(centre);
            driver.Release();
        }

        private void Shoot(string file)
        {
            var saved = false;
            driver.Frame(view => saved = ShotCommand.Save(view, file));
            if (!saved) Faults.Add($"could not write {file}");
        }
    }

    /// <summary>The window's run through its input path; a closed window ends the journey.</summary>
    private sealed class Driver(GameWindow window, Runtime runtime, WindowHost host) : WindowPlayDriver(window, runtime, host)
    {
        public override void Frame(Action<GameView>? beforePresent = null)
        {
            if (Window.CloseRequested) throw new JourneyFailed("the window was closed");
            base.Frame(beforePresent);
        }
    }
}
