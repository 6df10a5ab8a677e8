/*
 * Turns the command-line arguments into a settings object, or into one line of error text. Parse
 * walks the list once from left to right; a switch sets plain flags directly, while options with a
 * value fetch their text through a local function and pass it to a checking helper. Each helper
 * reports through the same error variable, and the first failure ends the parse with null, so a
 * caller gets no half-filled object. Combinations of options are judged after the walk, which
 * makes their order irrelevant. The setters are private, so the result cannot be changed from
 * outside.
 */
using System.Globalization;

namespace Caveworks;

/// <summary>What the command line asked for. <see cref="Parse"/> never throws: bad input comes back as one error line.</summary>
public sealed class CommandLineOptions
{
    public bool Headless { get; private set; }
    /// <summary>Frames to run; 0 means no limit.</summary>
    public int Frames { get; private set; }
    /// <summary>Seconds to run (real time in a window, game time headless); 0 means no limit.</summary>
    public double Seconds { get; private set; }
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// Absolute once set, because TryPath expands it; null when the option was not given.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Reset { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>The level to play this run (1 = the first); null plays the saved one. A run with a level saves nothing.</summary>
    public int? Level { get; private set; }
    /// <summary>Show info lines on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }
    /// <summary>The window's size from <c>--window WxH</c>; null lets it fit the monitor (or keeps the last run's).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>Show the frame-time readout from the start (F3 switches it) and print a one-line summary at exit.</summary>
    public bool Fps { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// Written by hand, separately from the switch in Parse, so a new or changed option has to be
    /// edited in both places.
    /// </summary>
    public const string Usage = """
        usage: caveworks [options]
          --headless         run without a window (tests, bots, servers)
          --frames N         stop after N frames
          --seconds S        stop after S seconds (real time in a window, game time headless)
          --seed N           seed of the world's random numbers (default 1)
          --data-dir DIR     keep saved data in DIR instead of the user's data folder
          --screenshot FILE  save the last frame as an image (window only; .png, .bmp, …)
          --reset            clear the saved data before starting (copies of damaged saves are kept)
          --autoplay         let the bot play
          --level N          play level N this run without saving: the saved progress stays as it is
          --verbose          show info lines on the console, not only warnings and errors
          --window WxH       open the window at this size (default: the last size, or one that fits the screen)
          --fullscreen       start fullscreen (F11 or Alt+Enter switch in the game)
          --fps              show frames per second and frame time (F3 switches it in the game) and
                             print a one-line frame-time summary at exit (window only)
          --help             show this text
        """;

    /// <summary>Reads <paramref name="args"/>; on failure returns null and sets <paramref name="error"/> to one line naming the option.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Every case overwrites its property, so a repeated option keeps its last value: --seed 1
        // --seed 2 gives 2.
        var o = new CommandLineOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so --data-dir=a=b yields the value a=b. Requiring eq >
            // 2 leaves at least one character for the name; --=x stays whole and ends up as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Call this at most once per option: without an inline value it advances the loop's
            // own i, so that the value is not read again as an option. A following argument that
            // starts with -- is not taken, so --frames --reset reports a missing number, while
            // --seed -5 works. A value that itself starts with -- needs the = form.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // A new flag belongs here as well as in the switch; otherwise --flag=x would be
            // accepted and its value silently dropped.
            bool flag = arg is "--headless" or "--reset" or "--autoplay" or "--fullscreen" or "--help" or "-h" or "--verbose" or "--fps";
            if (flag && inline != null) { error = $"{arg} takes no value (got '{inline}')"; return null; }
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--reset": o.Reset = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--fps": o.Fps = true; break;
                case "--window":
                    if (!WindowSettings.TryParseSize(Value(), out var size, out error)) return null;
                    o.WindowSize = size;
                    break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                    // The minimum of 1 rejects an explicit 0, so 0 in Frames can only mean that
                    // the option was absent.
                    if (!TryInt(arg, Value(), 1, int.MaxValue, out int frames, out error)) return null;
                    o.Frames = frames;
                    break;
                case "--seconds":
                    if (!TryDouble(arg, Value(), out double seconds, out error)) return null;
                    o.Seconds = seconds;
                    break;
                case "--seed":
                    if (!TryInt(arg, Value(), int.MinValue, int.MaxValue, out int seed, out error)) return null;
                    o.Seed = seed;
                    break;
                case "--level":
                    if (!TryInt(arg, Value(), 1, 10_000, out int level, out error)) return null;
                    o.Level = level;
                    break;
                case "--data-dir":
                    if (!TryPath(arg, Value(), out string? dir, out error)) return null;
                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!TryPath(arg, Value(), out string? shot, out error)) return null;
                    o.Screenshot = shot;
                    break;
                default:
                    // Quotes args[i], not arg, so the user sees the text as typed, including any
                    // =value part cut off above.
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }
        if (o.Headless && o.Screenshot != null)
        {
            error = "--screenshot needs a window; drop --headless";
            return null;
        }
        if (o.Headless && (o.WindowSize != null || o.Fullscreen || o.Fps))
        {
            // Names just one offending option, trying --fullscreen, then --fps, then --window.
            error = $"{(o.Fullscreen ? "--fullscreen" : o.Fps ? "--fps" : "--window")} needs a window; drop --headless";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Accepts a leading sign but no spaces or thousands separators, whatever the system's
    /// language: -5 parses, 1,000 does not. Numbers too big for an int fail like any other bad
    /// text. On failure value may hold an out-of-range number, so use it only after true.
    /// </summary>
    private static bool TryInt(string name, string? text, int min, int max, out int value, out string? error)
    {
        error = null;
        if (text == null) { value = 0; error = $"{name} needs a whole number"; return false; }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            // A minimum of int.MinValue, as --seed passes, means there is no lower bound worth
            // naming.
            error = min > int.MinValue ? $"{name} must be a whole number from {min}, got '{text}'" : $"{name} must be a whole number, got '{text}'";
            return false;
        }
        return true;
    }

    private static bool TryDouble(string name, string? text, out double value, out string? error)
    {
        error = null;
        if (text == null) { value = 0; error = $"{name} needs a number of seconds"; return false; }
        // The finite check is needed because NaN parses successfully and NaN <= 0 is false.
        // Fractions and exponents are fine: 1.5e1 gives 15.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value) || value <= 0)
        {
            error = $"{name} must be a positive number of seconds, got '{text}'";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Resolves a relative path against the current directory at parse time, so a later change of
    /// directory does not move it. Whether anything exists there is not checked.
    /// </summary>
    private static bool TryPath(string name, string? text, out string? path, out string? error)
    {
        path = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = $"{name} needs a path"; return false; }
        if (text.IndexOf('\0') >= 0) { error = $"{name}: the path contains a NUL character"; return false; }
        try { path = Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{name}: '{text}' is not a usable path ({e.Message})";
            return false;
        }
        return true;
    }
}
