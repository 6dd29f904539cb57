using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>
/// The shipped game on a fresh home folder of a player who chose English before: the first scene leads straight
/// to the menu. With <paramref name="ads"/> false the house ads are off, so no interstitial covers the buttons;
/// <paramref name="files"/> are put in the home folder first (progress files, say).
/// </summary>
public sealed class ShippedMenu : IDisposable
{
    public ShippedMenu(bool ads = false, string prefs = "Language=1\n", IReadOnlyDictionary<string, string>? files = null)
    {
        Home = Path.Combine(Path.GetTempPath(), "tinkerfall-shippedmenu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Home);
        File.WriteAllText(Path.Combine(Home, "prefs.txt"), prefs);
        foreach (var (name, text) in files ?? new Dictionary<string, string>()) File.WriteAllText(Path.Combine(Home, name), text);
        Game = new HeadlessGame(homeFolder: Home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        if (!ads) AdsSdk.SwitchOffForRun(Game.Runtime);
        Game.With(() => Game.Runtime.Scenes.LoadAsync(Game.Runtime.Scenes.Registry.FirstScene));
        PlayerSteps.ArriveIn(Game, "menu");
        // The main panel pops in; a player presses nothing before it stands.
        Game.Frames(30);
    }

    public string Home { get; }
    public HeadlessGame Game { get; }

    public bool Shown(string panel) => Game.With(() => MenuController.IsShown(Game.Get(panel)));

    public UiButton? Focused => Game.With(() => UiSystem.Current.Focused);

    public string? FocusedName => Focused?.GameObject.Name;

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(Home, recursive: true); } catch (IOException) { }
    }
}
