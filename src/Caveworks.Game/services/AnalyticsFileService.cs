using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The desktop analytics service: every event becomes one JSON line in <see cref="FileName"/> in the data
/// folder. The dependency check makes sure the folder exists, on a worker thread (or within the call, for a
/// run that must repeat).
/// </summary>
public sealed class AnalyticsFileService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly AnalyticsJsonLineFile file;
    private readonly string? directory;
    private readonly bool answerAtOnce;

    /// <param name="dataDirectory">The data folder; null keeps no file.</param>
    /// <param name="log">Where a failed write is reported.</param>
    /// <param name="answerAtOnce">Check within the call, on the caller's thread (a headless run that must repeat).</param>
    public AnalyticsFileService(string? dataDirectory, Log log, bool answerAtOnce = false)
    {
        directory = dataDirectory;
        this.answerAtOnce = answerAtOnce;
        file = new AnalyticsJsonLineFile(dataDirectory == null ? null : System.IO.Path.Combine(dataDirectory, FileName), log);
    }

    /// <summary>The file the events go to; null when none is kept.</summary>
    public string? FilePath => file.Path;

    // Answers on a thread of its own, as the outside service it stands in for does; the game reads the answer
    // through the world's queue.
    public Task<AnalyticsStatus> CheckDependenciesAsync() =>
#pragma warning disable RS0030
        answerAtOnce ? Task.FromResult(CheckDependencies()) : Task.Run(CheckDependencies);
#pragma warning restore RS0030

    private AnalyticsStatus CheckDependencies()
    {
        try
        {
            if (directory != null) Directory.CreateDirectory(directory);
            return AnalyticsStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return AnalyticsStatus.Unavailable;
        }
    }

    public void LogEvent(string name) => file.Append(name, static (w, n) => w.WriteString("event", n));

    public void LogEvent(string name, AnalyticsParameter[] parameters) =>
        file.Append((name, parameters), static (w, s) =>
        {
            w.WriteString("event", s.name);
            w.WriteStartObject("parameters");
            foreach (var p in s.parameters)
            {
                if (p.IsNumber) WriteNumber(w, p.Name, p.Number);
                else w.WriteString(p.Name, p.Text);
            }
            w.WriteEndObject();
        });

    private static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        // JSON has no NaN or infinity; such a value is kept as text rather than breaking the line.
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
