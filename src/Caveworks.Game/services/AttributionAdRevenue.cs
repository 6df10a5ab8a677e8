namespace Caveworks.Game;

/// <summary>An ad-revenue record for the attribution service: where it came from, how much, and which ad earned it.</summary>
public sealed class AttributionAdRevenue
{
    /// <summary>The source name the attribution service uses for revenue from the house-ad network.</summary>
    public const string SourceHouseAdNetwork = "house_ad_network";

    public AttributionAdRevenue(string source) => Source = source ?? throw new ArgumentNullException(nameof(source));

    public string Source { get; }
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string? Network { get; set; }
    public string? Unit { get; set; }
    public string? Placement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency ?? throw new ArgumentNullException(nameof(currency));
    }
}
