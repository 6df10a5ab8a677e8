using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The desktop attribution service: each ad-revenue record becomes one JSON line in <see cref="FileName"/> in the data folder.</summary>
public sealed class AttributionFileService : IAttributionService
{
    public const string FileName = "attribution.jsonl";

    private readonly AnalyticsJsonLineFile file;

    /// <param name="dataDirectory">The data folder; null keeps no file.</param>
    /// <param name="log">Where a failed write is reported.</param>
    public AttributionFileService(string? dataDirectory, Log log)
    {
        file = new AnalyticsJsonLineFile(dataDirectory == null ? null : Path.Combine(dataDirectory, FileName), log);
    }

    /// <summary>The file the records go to; null when none is kept.</summary>
    public string? FilePath => file.Path;

    public void Track(AttributionAdRevenue record)
    {
        ArgumentNullException.ThrowIfNull(record);
        file.Append(record, static (w, r) =>
        {
            w.WriteString("type", "ad_revenue");
            w.WriteString("source", r.Source);
            // Figures narrowed to single precision are written as such, so 0.0012 does not become 0.00120000005.
            float narrow = (float)r.Revenue;
            if (!double.IsFinite(r.Revenue)) w.WriteNull("revenue");
            else if (narrow == r.Revenue) w.WriteNumber("revenue", narrow);
            else w.WriteNumber("revenue", r.Revenue);
            w.WriteString("currency", r.Currency);
            WriteOptional(w, "network", r.Network);
            WriteOptional(w, "unit", r.Unit);
            WriteOptional(w, "placement", r.Placement);
        });
    }

    private static void WriteOptional(Utf8JsonWriter w, string name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, value);
    }
}
