/*
 * Runs the real game in a child process on a test display, has it save a screenshot, and judges
 * the picture by its pixels. The path goes from TestDisplay through RunGame to the image file,
 * which is loaded and copied into a byte array for the checks. Those use tolerances and averages
 * rather than exact images, so small rendering differences pass while a blank, mis-lit or mirrored
 * frame fails.
 */
using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Tests;

public class WindowTests
{
    private readonly ITestOutputHelper output;

    public WindowTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public unsafe void Window_ShowsTheLitDemoUnderItsSky_WithPlusXOnTheRight()
    {
        using var display = TestDisplay.Acquire();
        if (display.Name == null)
        {
            // Only when there is truly no X server to draw on: nothing to check.
            output.WriteLine("SKIPPED: no display for the window test: " + display.Reason);
            return;
        }
        var dir = Directory.CreateTempSubdirectory("caveworks-shot-").FullName;
        var shot = Path.Combine(dir, "frame.png");
        try
        {
            // The frame limit makes the game end by itself, and the temporary data directory keeps
            // the run away from real saves.
            var (code, log) = RunGame(display.Name, "--demo", "--frames", "20", "--screenshot", shot, "--data-dir", dir);
            Assert.True(code == 0, $"the game exited with {code}:\n{log}");
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);

            var image = RL.LoadImage(shot);
            Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width}×{image.Height}");
            // Forces four bytes per pixel, which the index arithmetic in At and the colour loop
            // relies on.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The pixels are copied because image.Data is native memory that UnloadImage releases.
            var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            int w = image.Width, h = image.Height;
            RL.UnloadImage(image);

            (int R, int G, int B) At(int x, int y) { int i = (y * w + x) * 4; return (px[i], px[i + 1], px[i + 2]); }

            var colours = new HashSet<int>();
            // Packs red, green and blue into one integer and leaves alpha out, so the set counts
            // visible colours only.
            for (int i = 0; i < px.Length; i += 4) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 500, $"only {colours.Count} colours: the frame is (nearly) flat");

            var (sr, sg, sb, _) = DemoScene.Sky.ToBytes();
            var corner = At(3, 3);
            Assert.True(Near(corner, (sr, sg, sb), 6), $"top-left corner {corner} should be the sky {(sr, sg, sb)}");
            // A point in the middle near the bottom edge, where the ground should be. It must
            // differ from the sky by more than 40 in at least one channel.
            var ground = At(w / 2, h - 40);
            Assert.False(Near(ground, (sr, sg, sb), 40), $"ground {ground} looks like the sky");
            Assert.True(ground.G > ground.B, $"ground {ground} should be lit grass or sand, not blue");

            // The demo puts a red box on +X and a blue cylinder on −X; the camera looks along +Z.
            double redX = 0, blueX = 0;
            int red = 0, blue = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var (r, g, b) = At(x, y);
                    // Adds up x for strongly red and strongly blue pixels; dividing by the counts
                    // later gives the mean column of each marker. The minimum of 200 pixels rules
                    // out stray matches and a division by zero.
                    if (r > 150 && g < 70 && b < 70) { redX += x; red++; }
                    if (b > 150 && r < 60 && g < 110) { blueX += x; blue++; }
                }
            Assert.True(red > 200 && blue > 200, $"markers not found (red {red} px, blue {blue} px)");
            // At a width of 1280 the red mean must lie right of 640 and the blue mean left of it;
            // a mirrored view would swap them.
            Assert.True(redX / red > w / 2.0 && blueX / blue < w / 2.0, $"+X should be screen-right: red at x≈{redX / red:0}, blue at x≈{blueX / blue:0}");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Compares channel by channel, so one channel beyond the tolerance is enough to make the
    /// colours differ.
    /// </summary>
    private static bool Near((int R, int G, int B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static (int Code, string Log) RunGame(string display, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Caveworks.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; waiting for the exit first could hang once a
        // pipe filled up.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Kills child processes too, since one that kept the pipes open would stop the two
            // reads below from finishing. The code -1 then fails the caller's check with the log
            // attached.
            p.Kill(true);
            return (-1, "timed out after 120 s\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
