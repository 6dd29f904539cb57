namespace Tinkerfall.Platform;

/// <summary>
/// One request for an advertisement. The game asks with no extras; the builder exists so a request can
/// carry keywords or test-device marks later without changing the callers.
/// </summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }

    public sealed class Builder
    {
        private readonly List<string> _keywords = new();

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public AdRequest Build() => new(_keywords.ToArray());
    }
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>A banner's size in reference units (the standard banner is 320 by 50).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What a rewarded video grants once it has been watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);
