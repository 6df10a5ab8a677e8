namespace Caveworks.Game;

/// <summary>How the house-ad network behaves; values may be changed while it runs.</summary>
public sealed class HouseAdSettings
{
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadLatency { get; set; } = 1.5f;

    /// <summary>Share of loads that find an ad, 0 to 1; the rest fail with no fill.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Real seconds a rewarded video must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>Revenue reported for each impression; null reports none. House ads earn nothing.</summary>
    public double? ImpressionRevenue { get; set; } = 0.0;

    /// <summary>Seed of the fill-rate rolls.</summary>
    public int Seed { get; set; } = 1;
}
