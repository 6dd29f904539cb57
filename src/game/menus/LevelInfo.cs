using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// One button of the level list: the level's title, its stars out of the possible maximum and, while the player
/// holds too few stars in total, a lock with the number needed. The level is the object's index among its
/// siblings. Children: 2 the button, 3 the title label, 4 an object whose child 0 is the star label, 5 the lock
/// whose child 0 is the unlock message. The lock is decided once, when the menu scene starts.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    private UiButton? button;
    private Label? text;

    /// <summary>The level is locked: too few stars in total.</summary>
    public bool locked { get; private set; }

    protected override void Start()
    {
        var k = Transform.GetSiblingIndex();
        button = MenuLayout.Component<UiButton>(GameObject, nameof(LevelInfo), 2);
        button?.OnClick.AddListener(click);
        var manager = LevelManager.s;
        var level = MenuLayout.level(k, GameObject, nameof(LevelInfo));
        if (manager is null || level is null) return;

        text = MenuLayout.Component<Label>(GameObject, nameof(LevelInfo), 3);
        if (text is not null) TranslatedText.Show(text, level.levelTitle);
        if (MenuLayout.Component<Label>(GameObject, nameof(LevelInfo), 4, 0) is { } stars)
            stars.Text = StarsText(level.totalCollectedStars, level.totalLevels);

        locked = manager.getTotalCollectedStars() < level.unlockedTotalStars;
        var lockObject = MenuLayout.Child(GameObject, nameof(LevelInfo), 5);
        lockObject?.SetActive(locked);
        if (locked && MenuLayout.Component<Label>(GameObject, nameof(LevelInfo), 5, 0) is { } message)
            TranslatedText.Show(message, LOCK_MESSAGE, level.unlockedTotalStars.ToString(CultureInfo.InvariantCulture));
        if (button is not null) button.Interactable = !locked;
    }

    /// <summary>Selects this level and shows the level panel.</summary>
    public void click()
    {
        if (LevelManager.s is { } manager) manager.selectedLevel = Transform.GetSiblingIndex();
        MenuController.s?.levelMenu();
    }

    /// <summary>Collected stars, "/", and three stars per sub-level ("7/15").</summary>
    public static string StarsText(int collected, int subLevels) =>
        collected.ToString(CultureInfo.InvariantCulture) + "/" + (3 * subLevels).ToString(CultureInfo.InvariantCulture);

    /// <summary>The lock message, in English with {0} for the stars it takes; the card shows it in the player's language.</summary>
    public const string LOCK_MESSAGE = "You need {0} stars to unlock this level";

    public static string LockMessage(int unlockedTotalStars) =>
        string.Format(CultureInfo.InvariantCulture, LOCK_MESSAGE, unlockedTotalStars);
}
