using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The player's stars against all there are, "15 / 96", on the level list beside the stars each level needs, so a
/// player can see how far off a locked level is. Counts the shipped levels only, as the unlocking does.
/// </summary>
public sealed class TotalStarsLabel : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Label>() is not { } label)
        {
            Log.Error($"TotalStarsLabel on '{GameObject.Name}' has no Label on its object");
            return;
        }
        var manager = LevelManager.s;
        label.Text = TextFor(manager?.getTotalCollectedStars() ?? 0, manager?.getTotalPossibleStars() ?? 0);
    }

    public static string TextFor(int collected, int possible) =>
        collected.ToString(CultureInfo.InvariantCulture) + " / " + possible.ToString(CultureInfo.InvariantCulture);
}
