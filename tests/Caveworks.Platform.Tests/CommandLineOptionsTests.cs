/*
 * Covers the parsing of start options and the clearing of saved data. Parse returns either an
 * options object with a null error or null with a one-line message, and the tests check both
 * halves of that contract. The reset test works on real files in a temporary directory that it
 * removes at the end.
 */
namespace Caveworks.Platform.Tests;

public class CommandLineOptionsTests
{
    [Fact]
    public void Parse_ReadsEveryOption_InBothSpellings()
    {
        // Both spellings are mixed on purpose. The -7 after --seed must be read as a value
        // although it starts with a dash.
        var o = CommandLineOptions.Parse(["--headless", "--frames", "600", "--seconds=2.5", "--seed", "-7", "--data-dir", "saves",
            "--reset", "--autoplay", "--level=3", "--verbose"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless && o.Reset && o.Autoplay && o.Verbose);
        Assert.Equal(600, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(3, o.Level);
        // A relative data directory is turned into a full path, so later changes of the working
        // directory do not move it.
        Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
        Assert.Null(o.Screenshot);
    }

    /// <summary>
    /// A null value means the option is passed alone, which separates a missing value (\"needs\")
    /// from one that is present but unusable. NaN is listed because it parses as a number and has
    /// to be refused separately.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--frames", null, "--frames needs")]
    [InlineData("--seconds", "-1", "--seconds")]
    [InlineData("--seconds", "NaN", "--seconds")]
    [InlineData("--seed", "1.5", "--seed")]
    [InlineData("--level", "0", "--level")]
    [InlineData("--data-dir", null, "--data-dir needs")]
    [InlineData("--bogus", null, "unknown option '--bogus'")]
    [InlineData("--headless=yes", null, "takes no value")]
    public void Parse_RejectsBadValues_WithOneLineNamingTheOption(string option, string? value, string expected)
    {
        string[] args = value == null ? [option] : [option, value];
        var o = CommandLineOptions.Parse(args, out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// The separator may be a small or capital x or the multiplication sign.
    /// </summary>
    [Theory]
    [InlineData("1024x600", 1024, 600)]
    [InlineData("800X600", 800, 600)]
    [InlineData("640×480", 640, 480)]
    public void Parse_ReadsTheWindowSize(string text, int w, int h)
    {
        var o = CommandLineOptions.Parse(["--window", text, "--fullscreen"], out var error);
        Assert.Null(error);
        Assert.Equal((w, h), o!.WindowSize);
        Assert.True(o.Fullscreen);
        // With no arguments the size stays null, so callers can tell \"not given\" from a chosen
        // size.
        var plain = CommandLineOptions.Parse([], out _)!;
        Assert.Null(plain.WindowSize);
        Assert.False(plain.Fullscreen);
    }

    /// <summary>
    /// 100x100 and 99999x600 are well formed but fall outside the accepted range; the other cases
    /// fail on their shape.
    /// </summary>
    [Theory]
    [InlineData("1024")]
    [InlineData("1024x")]
    [InlineData("x600")]
    [InlineData("-1024x600")]
    [InlineData("1024x600x2")]
    [InlineData("100x100")]
    [InlineData("99999x600")]
    [InlineData("wide")]
    public void Parse_RejectsABadWindowSize(string text)
    {
        Assert.Null(CommandLineOptions.Parse(["--window", text], out var error));
        Assert.Contains("--window", error);
        // The message repeats the rejected text as well as the option's name.
        Assert.Contains(text, error);
        Assert.Null(CommandLineOptions.Parse(["--window"], out error));
        Assert.Contains("--window needs", error);
    }

    [Theory]
    [InlineData("--window", "800x600")]
    [InlineData("--fullscreen", null)]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--fps", null)]
    public void Parse_RefusesWindowOptionsHeadless(string option, string? value)
    {
        // --headless comes first and the error must still name the other option, the one that
        // cannot be combined with it.
        string[] args = value == null ? ["--headless", option] : ["--headless", option, value];
        Assert.Null(CommandLineOptions.Parse(args, out var error));
        Assert.Contains(option, error);
    }

    [Fact]
    public void Parse_ReadsTheFrameReadoutFlag_WhichTakesNoValue()
    {
        // The flag must not swallow the argument after it: --level 3 follows directly and the
        // parse still succeeds.
        Assert.True(CommandLineOptions.Parse(["--fps", "--level", "3"], out _)!.Fps);
        Assert.False(CommandLineOptions.Parse([], out _)!.Fps);
        Assert.Null(CommandLineOptions.Parse(["--fps=on"], out var error));
        Assert.Contains("--fps takes no value", error);
        Assert.Contains("--fps", CommandLineOptions.Usage);
    }

    [Fact]
    public void Parse_RefusesAScreenshotWithoutAWindow()
    {
        Assert.Null(CommandLineOptions.Parse(["--headless", "--screenshot", "a.png"], out var error));
        Assert.Contains("--screenshot", error);
    }

    [Fact]
    public void Reset_RemovesOnlyTheGamesOwnFiles_AndKeepsCopiesOfDamagedSaves()
    {
        var dir = Directory.CreateTempSubdirectory("caveworks-reset-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "store.json"), "{}");
            // A leftover temporary file from saving belongs to the game, so it is removed along
            // with store.json; together they make the count of 2.
            File.WriteAllText(Path.Combine(dir, "store.json.tmp"), "{");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "mine");
            // A damaged save set aside under this name may hold the player's only progress, so it
            // is reported in Kept and left on disk.
            File.WriteAllText(Path.Combine(dir, "store.json.corrupt-20261224-101500"), "{\"version\":1,");
            File.WriteAllText(Path.Combine(dir, "caveworks.log"), "log");
            Directory.CreateDirectory(Path.Combine(dir, "photos"));
            var result = SavedData.Clear(dir);
            Assert.Equal(2, result.Removed);
            Assert.Equal(Path.Combine(dir, "store.json.corrupt-20261224-101500"), Assert.Single(result.Kept));
            Assert.False(File.Exists(Path.Combine(dir, "store.json")));
            Assert.True(File.Exists(Path.Combine(dir, "store.json.corrupt-20261224-101500")));
            Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
            Assert.True(File.Exists(Path.Combine(dir, "caveworks.log")));
            Assert.True(Directory.Exists(Path.Combine(dir, "photos")));
            // A directory that does not exist counts as nothing to remove and raises no exception.
            Assert.Equal(0, SavedData.Clear(Path.Combine(dir, "missing")).Removed);
        }
        finally { Directory.Delete(dir, true); }
    }
}
