using System.Globalization;
using System.Text.Json;
using Caveworks.Platform.Raylib;

namespace Caveworks;

/// <summary>
/// How big and where the game window opens: the size that fits the monitor, the <c>--window</c> and
/// <c>--fullscreen</c> options, and the size and place remembered from the last run in <see cref="FileName"/>
/// in the data folder. Everything but <see cref="Open"/> and <see cref="Remember"/> is pure, for tests.
/// </summary>
public static class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Share of the monitor a fitted window may take: room is left for panels and the title bar.</summary>
    public const float MaxWidthShare = 0.9f, MaxHeightShare = 0.85f;

    /// <summary>Largest window asked for with <c>--window</c>.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The opening size when nothing else is asked: 1280 × 720 when the monitor has room, else the biggest
    /// 16:9 window within 90 % of its width and 85 % of its height (never under the window's minimum).
    /// An unknown monitor (zero size) gets 1280 × 720.
    /// </summary>
    public static (int Width, int Height) Fit(MonitorArea monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return (DefaultWidth, DefaultHeight);
        float scale = MathF.Min(1f, MathF.Min(monitor.Width * MaxWidthShare / DefaultWidth, monitor.Height * MaxHeightShare / DefaultHeight));
        int w = Math.Max(WindowHost.MinWidth, (int)MathF.Floor(DefaultWidth * scale));
        int h = Math.Max(WindowHost.MinHeight, (int)MathF.Floor(DefaultHeight * scale));
        return (w, h);
    }

    /// <summary>
    /// Where the window opens: the <paramref name="requested"/> size (<c>--window</c>) or the remembered one,
    /// each cut to the monitor, else <see cref="Fit"/>; the remembered corner when the window's title bar
    /// would still be on the monitor there, else centred; fullscreen when asked, or when the last run ended so
    /// and no size is asked.
    /// </summary>
    public static WindowPlacement Place(MonitorArea monitor, (int Width, int Height)? requested, WindowPlacement? remembered, bool fullscreen)
    {
        var (w, h) = requested ?? (remembered is { } r ? (r.Width, r.Height) : Fit(monitor));
        if (monitor.Width > 0 && monitor.Height > 0)
        {
            w = Math.Min(w, monitor.Width);
            h = Math.Min(h, monitor.Height);
        }
        w = Math.Max(WindowHost.MinWidth, w);
        h = Math.Max(WindowHost.MinHeight, h);
        int? x = null, y = null;
        if (remembered is { X: int rx, Y: int ry } && TitleBarOnMonitor(monitor, rx, ry, w))
        {
            x = rx;
            y = ry;
        }
        // Asking for a window size asks for a window, whatever the last run ended in.
        return new WindowPlacement(w, h, x, y, fullscreen || (requested == null && remembered?.Fullscreen == true));
    }

    // At least 100 pixels of the window's top 40 must lie on the monitor, or it could not be dragged back.
    private static bool TitleBarOnMonitor(MonitorArea m, int x, int y, int width)
    {
        if (m.Width <= 0 || m.Height <= 0) return true;
        int visible = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
        return visible >= 100 && y >= m.Y && y + 40 <= m.Y + m.Height;
    }

    /// <summary>Reads "WxH" (also "W×H"): two whole numbers from the window's minimum to <see cref="MaxSide"/>.</summary>
    public static bool TryParseSize(string? text, out (int Width, int Height) size, out string? error)
    {
        size = default;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "--window needs a size such as 1280x720"; return false; }
        var parts = text.Split('x', 'X', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= WindowHost.MinWidth && h >= WindowHost.MinHeight && w <= MaxSide && h <= MaxSide)
        {
            size = (w, h);
            return true;
        }
        error = $"--window must be WIDTHxHEIGHT from {WindowHost.MinWidth}x{WindowHost.MinHeight} to {MaxSide}x{MaxSide}, got '{text}'";
        return false;
    }

    /// <summary>
    /// The remembered placement in <paramref name="folder"/>, or null when there is none. A file that cannot
    /// be read or holds a bad value is ignored, with one line naming the file and the field.
    /// </summary>
    public static WindowPlacement? Load(string folder, Action<string> warn)
    {
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"caveworks: ignoring {path}: {e.Message}");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            int w = Whole(root, "width", WindowHost.MinWidth, MaxSide);
            int h = Whole(root, "height", WindowHost.MinHeight, MaxSide);
            int? x = Optional(root, "x"), y = Optional(root, "y");
            bool full = root.TryGetProperty("fullscreen", out var f) && (f.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? f.GetBoolean()
                : throw new FormatException("field 'fullscreen' must be true or false"));
            return new WindowPlacement(w, h, x is null || y is null ? null : x, x is null || y is null ? null : y, full);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            warn($"caveworks: ignoring {path}: {e.Message}");
            return null;
        }
    }

    private static int Whole(JsonElement root, string name, int min, int max)
    {
        if (!root.TryGetProperty(name, out var v)) throw new FormatException($"field '{name}' is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
            throw new FormatException($"field '{name}' must be a whole number from {min} to {max}, got {v.GetRawText()}");
        return n;
    }

    private static int? Optional(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || Math.Abs(n) > 4 * MaxSide)
            throw new FormatException($"field '{name}' must be a whole number of pixels, got {v.GetRawText()}");
        return n;
    }

    /// <summary>Writes <paramref name="placement"/> to the data folder, whole or not at all.</summary>
    public static void Save(string folder, WindowPlacement placement)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var tmp = path + ".tmp";
        using (var stream = File.Create(tmp))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("width", placement.Width);
            json.WriteNumber("height", placement.Height);
            if (placement.X is int x && placement.Y is int y)
            {
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
            }
            json.WriteBoolean("fullscreen", placement.Fullscreen);
            json.WriteEndObject();
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Opens the game window as the options and the remembered placement say.</summary>
    public static WindowHost Open(CommandLineOptions options, string dataDir)
    {
        var remembered = Load(dataDir, Console.Error.WriteLine);
        return new WindowHost("Caveworks", monitor => Place(monitor, options.WindowSize, remembered, options.Fullscreen));
    }

    /// <summary>Keeps the window's size and place for the next run; a failure costs only one line.</summary>
    public static void Remember(WindowHost window, string dataDir)
    {
        try { Save(dataDir, window.WindowedPlacement); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"caveworks: could not keep the window size in {Path.Combine(dataDir, FileName)}: {e.Message}");
        }
    }
}
