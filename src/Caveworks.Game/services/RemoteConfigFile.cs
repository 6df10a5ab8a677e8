using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The desktop remote configuration: a flat JSON object in <see cref="FileName"/> in the data folder, for
/// example <c>{ "AdsTime": 45 }</c>. A missing file means no values (the game keeps its defaults); a file
/// that is not a JSON object, or a member that is neither a number nor a text, logs one error line naming
/// the file and the field and is left out. Fetching reads the file on a worker thread (or within the call, for
/// a run that must repeat).
/// </summary>
public sealed class RemoteConfigFile : IRemoteConfigService
{
    public const string FileName = "remote_config.json";

    private static readonly IReadOnlyDictionary<string, RemoteConfigValue> Empty = new Dictionary<string, RemoteConfigValue>();

    private readonly Log log;
    private readonly bool answerAtOnce;
    // Swapped whole, never changed in place, so readers on any thread see one complete set.
    private volatile IReadOnlyDictionary<string, RemoteConfigValue> fetched = Empty;
    private volatile IReadOnlyDictionary<string, RemoteConfigValue> active = Empty;
#pragma warning disable RS0030 // wall-clock cache age, see FetchLatestAsync
    private DateTime fetchedAtUtc = DateTime.MinValue;
#pragma warning restore RS0030

    /// <param name="dataDirectory">The data folder; null reads no file, so every value keeps its default.</param>
    /// <param name="log">Where a bad file or field is reported.</param>
    /// <param name="answerAtOnce">Fetch and activate within the call, on the caller's thread (a headless run that must repeat).</param>
    public RemoteConfigFile(string? dataDirectory, Log log, bool answerAtOnce = false)
    {
        this.answerAtOnce = answerAtOnce;
        FilePath = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The file read; null when there is none to read.</summary>
    public string? FilePath { get; }

    // This file stands in for a configuration service outside the game: like one, it answers on its own
    // thread and ages its cache by the wall clock. The game sees the answers only through the world's queue.
#pragma warning disable RS0030
    public Task FetchLatestAsync(TimeSpan maxCacheAge) => Answer(() =>
    {
        if (DateTime.UtcNow - fetchedAtUtc < maxCacheAge) return;
        // An unreadable file faults the fetch; the caller reports it and reads whatever is active.
        fetched = ReadFile();
        fetchedAtUtc = DateTime.UtcNow;
    });

    public Task ActivateFetchedAsync() => Answer(() => { active = fetched; });

    private Task Answer(Action work)
    {
        if (!answerAtOnce) return Task.Run(work);
        try
        {
            work();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
#pragma warning restore RS0030

    public RemoteConfigValue Read(string key) =>
        active.TryGetValue(key, out var value) ? value : RemoteConfigValue.Missing(FilePath ?? FileName);

    private IReadOnlyDictionary<string, RemoteConfigValue> ReadFile()
    {
        if (FilePath == null || !File.Exists(FilePath)) return Empty;
        var bytes = File.ReadAllBytes(FilePath);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"{FilePath}: not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}; remote values ignored, defaults kept");
            return Empty;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{FilePath}: the top level must be an object of fields, found {document.RootElement.ValueKind}; defaults kept");
                return Empty;
            }
            var values = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Number when member.Value.TryGetDouble(out var number) && double.IsFinite(number):
                        values[member.Name] = RemoteConfigValue.OfNumber(FilePath, number);
                        break;
                    case JsonValueKind.String:
                        values[member.Name] = RemoteConfigValue.OfText(FilePath, member.Value.GetString()!);
                        break;
                    default:
                        log.Error($"{FilePath}: field '{member.Name}' must be a number or a text, found {member.Value.ValueKind}; its default is kept");
                        break;
                }
            }
            return values;
        }
    }
}
