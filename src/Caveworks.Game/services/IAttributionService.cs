namespace Caveworks.Game;

/// <summary>The attribution service that ad revenue is reported to.</summary>
public interface IAttributionService
{
    /// <summary>Records one ad-revenue record; must not throw for a record it cannot store.</summary>
    void Track(AttributionAdRevenue record);
}
