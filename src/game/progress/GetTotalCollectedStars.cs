using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Shows the total of all collected stars in the label on its object, once, at its first frame.</summary>
public sealed class GetTotalCollectedStars : Behaviour
{
    /// <summary>
    /// Write into the styled label rather than the plain one. The interface has one kind of label, so both
    /// settings fill the <see cref="Label"/> on this object.
    /// </summary>
    public bool usingStyledText;

    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (label is null)
        {
            Log.Error($"GetTotalCollectedStars on '{GameObject.Name}' has no Label on its object");
            return;
        }
        var total = LevelManager.s?.getTotalCollectedStars() ?? 0;
        label.Text = total.ToString(CultureInfo.InvariantCulture);
    }
}
