/*
 * Checks how the desktop window gets its size, corner and fullscreen state, how these survive
 * between runs, and when losing focus pauses the game. The placement tests pass monitor rectangles
 * as plain numbers to WindowSettings.Fit and WindowSettings.Place, so they need no display. The
 * save and load tests touch the disk, each in its own temporary folder that a finally block
 * deletes. FocusPause is the one stateful subject here: its answers depend on the order of the
 * Update calls.
 */
using Caveworks.Platform.Raylib;

namespace Caveworks.Platform.Tests;

public class WindowSettingsTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)] // room to spare: the usual size
    [InlineData(1280, 720, 1088, 612)]  // as big as the window: shrunk to leave the panels room
    [InlineData(1366, 768, 1160, 652)]
    [InlineData(800, 600, 720, 405)]    // a small screen: 16:9 within 90 % of its width
    [InlineData(600, 1024, 540, 303)]   // a tall one: the width decides
    [InlineData(300, 200, 320, 240)]    // smaller than the window can be: its minimum
    [InlineData(0, 0, 1280, 720)]       // unknown monitor
    public void Fit_KeepsTheWindowOnTheMonitor(int mw, int mh, int w, int h)
    {
        // The tighter side decides and the other follows at 16:9, with fractions dropped. On
        // 1366×768, 85 % of the height is 652.8 and 16:9 of that is 1160.5, giving 1160×652; on
        // 800×600, 90 % of the width is 720, giving 405.
        var size = WindowSettings.Fit(new MonitorArea(0, 0, mw, mh));
        Assert.Equal((w, h), size);
        // The share limits can only hold where the minimum window size fits inside them. The
        // 300×200 and unknown monitors are therefore left out, as their expected sizes exceed the
        // monitor itself.
        if (mw >= WindowHost.MinWidth / WindowSettings.MaxWidthShare && mh >= WindowHost.MinHeight / WindowSettings.MaxHeightShare)
            Assert.True(size.Width <= mw * WindowSettings.MaxWidthShare && size.Height <= mh * WindowSettings.MaxHeightShare);
    }

    /// <summary>
    /// Small enough that the fitted size, 720×405, differs from every asked or remembered size
    /// below, so a result shows which source it came from.
    /// </summary>
    private static readonly MonitorArea Screen = new(0, 0, 800, 600);

    [Fact]
    public void Place_PrefersTheAskedSize_ThenTheRememberedOne_ThenTheFit_AllCutToTheMonitor()
    {
        Assert.Equal(new WindowPlacement(720, 405), WindowSettings.Place(Screen, null, null, false));
        Assert.Equal(new WindowPlacement(640, 480), WindowSettings.Place(Screen, (640, 480), null, false));
        // An asked size is cut to the full 800×600, not to the smaller shares that Fit leaves
        // free.
        Assert.Equal(new WindowPlacement(800, 600), WindowSettings.Place(Screen, (1920, 1080), null, false));
        var remembered = new WindowPlacement(500, 400, 30, 40);
        Assert.Equal(remembered, WindowSettings.Place(Screen, null, remembered, false));
        // Size and corner are chosen separately: the asked size wins, yet the window still opens
        // at the remembered corner.
        Assert.Equal(new WindowPlacement(640, 480, 30, 40), WindowSettings.Place(Screen, (640, 480), remembered, false));
        Assert.Equal(new WindowPlacement(800, 600, 30, 40), WindowSettings.Place(Screen, null, new WindowPlacement(2560, 1440, 30, 40), false));
    }

    [Theory]
    [InlineData(30, 40, true)]
    [InlineData(-300, 0, true)]    // mostly off to the left, but the title bar can still be grabbed
    [InlineData(-450, 0, false)]   // only 50 px left on screen
    [InlineData(750, 10, false)]
    [InlineData(100, -5, false)]   // title bar above the screen
    [InlineData(100, 570, false)]  // title bar below it
    [InlineData(2000, 100, false)] // on a monitor that is gone
    public void Place_KeepsTheRememberedCorner_OnlyWhileTheTitleBarIsOnTheMonitor(int x, int y, bool kept)
    {
        // The window is 500 wide on an 800 wide screen: x = -300 leaves 200 px visible, while -450
        // and 750 both leave 50, which is too little to keep the corner.
        var p = WindowSettings.Place(Screen, null, new WindowPlacement(500, 400, x, y), false);
        // Both coordinates are dropped together: at (-450, 0) the y alone would be fine, but it
        // must come back null too.
        Assert.Equal(kept ? x : null, p.X);
        Assert.Equal(kept ? y : null, p.Y);
    }

    [Fact]
    public void Place_GoesFullscreen_WhenAsked_OrWhenTheLastRunEndedSoAndNoSizeIsAsked()
    {
        Assert.True(WindowSettings.Place(Screen, null, null, true).Fullscreen);
        Assert.True(WindowSettings.Place(Screen, null, new WindowPlacement(500, 400, Fullscreen: true), false).Fullscreen);
        Assert.False(WindowSettings.Place(Screen, null, new WindowPlacement(500, 400), false).Fullscreen);
        // Asking for a size means asking for a window, so it overrides the remembered fullscreen;
        // only the explicit flag in the next case beats it.
        Assert.False(WindowSettings.Place(Screen, (640, 480), new WindowPlacement(500, 400, Fullscreen: true), false).Fullscreen);
        Assert.True(WindowSettings.Place(Screen, (640, 480), new WindowPlacement(500, 400, Fullscreen: true), true).Fullscreen);
    }

    [Fact]
    public void SaveThenLoad_GivesBackThePlacement()
    {
        var dir = Directory.CreateTempSubdirectory("caveworks-window-").FullName;
        try
        {
            // A missing file is a normal first start: null comes back and nothing is reported,
            // since any reported line fails the test.
            Assert.Null(WindowSettings.Load(dir, line => Assert.Fail(line)));
            var p = new WindowPlacement(1024, 600, -20, 35, Fullscreen: true);
            WindowSettings.Save(dir, p);
            Assert.Equal(p, WindowSettings.Load(dir, line => Assert.Fail(line)));
            // Saving again without corner or fullscreen must leave none of the earlier values
            // behind.
            WindowSettings.Save(dir, new WindowPlacement(900, 500));
            Assert.Equal(new WindowPlacement(900, 500), WindowSettings.Load(dir, line => Assert.Fail(line)));
            Assert.Equal([WindowSettings.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("{\"width\": 900, \"height\": 5", "")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"height\": 500}", "'width'")]
    [InlineData("{\"width\": 12, \"height\": 500}", "'width'")]
    [InlineData("{\"width\": 900, \"height\": \"tall\"}", "'height'")]
    [InlineData("{\"width\": 900, \"height\": 500, \"x\": 1.5, \"y\": 0}", "'x'")]
    [InlineData("{\"width\": 900, \"height\": 500, \"fullscreen\": 1}", "'fullscreen'")]
    public void Load_IgnoresABrokenFile_WithOneLineNamingItAndTheField(string text, string field)
    {
        var dir = Directory.CreateTempSubdirectory("caveworks-window-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowSettings.FileName);
            File.WriteAllText(path, text);
            var lines = new List<string>();
            // A rejected file yields null as a whole, so a valid width beside a bad height is not
            // used.
            Assert.Null(WindowSettings.Load(dir, lines.Add));
            var line = Assert.Single(lines);
            Assert.Contains(path, line);
            Assert.Contains(field, line);
            Assert.DoesNotContain('\n', line);
            Assert.Equal(text, File.ReadAllText(path)); // left for the player to look at; the next exit rewrites it
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void FocusPause_PausesOnlyAfterFocusWasHeld_AndRunsAgainWhenItReturns()
    {
        // One instance serves the whole sequence, because the same Update(false) gives false
        // before focus was first held and true afterwards.
        var f = new FocusPause();
        Assert.False(f.Update(false)); // never focused (no window manager): keeps running
        Assert.False(f.Update(false));
        Assert.False(f.Update(true));
        Assert.True(f.Update(false));  // lost it
        Assert.True(f.Update(false));
        Assert.False(f.Update(true));  // back
    }
}
