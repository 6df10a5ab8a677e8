using System.Diagnostics;
using Caveworks.Platform.Raylib;
using Raylib_cs;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Tests;

public class WindowTests
{
    private readonly ITestOutputHelper output;

    public WindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The shipped executable from a fresh data folder: loading bar, the first-start intro, then level 1.
    /// The last frame must be the lit island under the gameplay screen, at the size fitted to the monitor,
    /// with sound going to an audio device (an ALSA null sink stands in for a sound card).
    /// </summary>
    [Fact]
    public unsafe void FreshStart_EndsInTheLitFirstLevelWithItsHud_InAWindowFittedToTheScreen()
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
        var alsa = Path.Combine(dir, "alsa-null.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        try
        {
            // 4 s of loading bar, about 8 s of intro, then the level fades in for 2 s; the first quest's camera
            // visit (the joystick hidden) starts 1.5 s into the level and is over some 4.5 s later.
            var (code, log) = RunGame(display.Name, new() { ["ALSA_CONFIG_PATH"] = alsa },
                "--seconds", "21", "--screenshot", shot, "--data-dir", dir);
            output.WriteLine(log);
            Assert.True(code == 0, $"the game exited with {code}:\n{log}");
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
            // The console shows warnings and errors; the game's own lines are in its log file.
            var file = File.ReadAllText(Path.Combine(dir, "caveworks.log"));
            Assert.Contains("Unload Intro done!", file);
            Assert.Contains("Analytic Event: start_level1", file);
            Assert.Contains(DesktopPlatform.SoundOpenedLine, file);

            var image = RL.LoadImage(shot);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var px = new ReadOnlySpan<byte>(image.Data, w * h * 4).ToArray();
            RL.UnloadImage(image);

            // The window opened at the size that fits the monitor, and that size was kept for the next run.
            if (display.OwnScreen is var (sw, sh))
                Assert.Equal(WindowSettings.Fit(new MonitorArea(0, 0, sw, sh)), (w, h));
            var kept = WindowSettings.Load(dir, line => Assert.Fail(line));
            Assert.NotNull(kept);
            Assert.Equal((w, h), (kept.Value.Width, kept.Value.Height));

            (int R, int G, int B) At(int x, int y) { int i = (y * w + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
            int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (match(At(x, y))) n++;
                return n;
            }

            var colours = new HashSet<int>();
            for (int i = 0; i < px.Length; i += 4) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 500, $"only {colours.Count} colours: the frame is (nearly) flat");

            // Lit grass fills the middle: green, in many shades (light and shadow), not the loading screen or black.
            int grass = Count(w / 4, h / 3, 3 * w / 4, 2 * h / 3, c => c.G > 120 && c.G > c.R + 20 && c.G > c.B + 40);
            int middle = (w / 2) * (h / 3);
            Assert.True(grass > middle / 2, $"the middle of the frame is not lit ground: {grass} of {middle} pixels are grass-green");
            // Lit, not flat: the sun casts shadows, so part of the ground is its own colour darkened.
            var counts = new Dictionary<(int, int, int), int>();
            for (int y = h / 3; y < 2 * h / 3; y++)
                for (int x = w / 4; x < 3 * w / 4; x++)
                    counts[At(x, y)] = counts.GetValueOrDefault(At(x, y)) + 1;
            var ground = counts.MaxBy(kv => kv.Value).Key;
            int shadow = counts.Where(kv => IsShade(kv.Key, ground)).Sum(kv => kv.Value);
            Assert.True(shadow > 300, $"no shadows on the ground {ground}: {shadow} shaded pixels");

            // The HUD: the gold coin of the coin bar top left, the round menu button top right, the joystick's
            // white knob bottom left.
            int gold = Count(0, 0, w / 4, h / 5, c => c.R > 220 && c.G > 150 && c.G < 225 && c.B < 90);
            Assert.True(gold > 300, $"no coin bar top left ({gold} gold pixels)");
            int dark = Count(w - w / 8, 0, w, h / 6, c => c.R < 90 && c.G < 90 && c.B < 90);
            Assert.True(dark > 600, $"no menu button top right ({dark} dark pixels)");
            int white = Count(0, h / 2, w / 3, h, c => c.R > 240 && c.G > 240 && c.B > 240);
            Assert.True(white > 1500, $"no joystick bottom left ({white} white pixels)");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Asked size, a broken remembered file and no sound card: the window opens at the asked size, the
    /// broken file costs one line and is replaced at exit, and the game runs on silently.
    /// </summary>
    [Fact]
    public unsafe void AskedSize_BrokenWindowFile_AndNoSoundCard_StillOpenTheGame()
    {
        using var display = TestDisplay.Acquire();
        if (display.Name == null)
        {
            output.WriteLine("SKIPPED: no display for the window test: " + display.Reason);
            return;
        }
        var dir = Directory.CreateTempSubdirectory("caveworks-window-").FullName;
        var shot = Path.Combine(dir, "frame.png");
        var alsa = Path.Combine(dir, "alsa-none.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\n"); // a sound card that is not there
        var remembered = Path.Combine(dir, WindowSettings.FileName);
        File.WriteAllText(remembered, "{\"width\": 1000, \"height\": ");
        try
        {
            var (code, log) = RunGame(display.Name, new() { ["ALSA_CONFIG_PATH"] = alsa },
                "--window", "800x600", "--frames", "30", "--screenshot", shot, "--data-dir", dir);
            output.WriteLine(log);
            Assert.True(code == 0, $"the game exited with {code}:\n{log}");
            Assert.Contains("No audio device: the game runs silent.", log);
            Assert.DoesNotContain(DesktopPlatform.SoundOpenedLine, log);
            Assert.Single(log.Split('\n'), line => line.Contains("ignoring " + remembered));

            var image = RL.LoadImage(shot);
            Assert.Equal((800, 600), (image.Width, image.Height));
            RL.UnloadImage(image);
            var kept = WindowSettings.Load(dir, line => Assert.Fail(line));
            Assert.Equal((800, 600), (kept!.Value.Width, kept.Value.Height));
        }
        finally { Directory.Delete(dir, true); }
    }

    // The same colour at 45–90 % of its brightness.
    private static bool IsShade((int R, int G, int B) c, (int R, int G, int B) lit)
    {
        if (lit.G == 0) return false;
        float k = c.G / (float)lit.G;
        return k is > 0.45f and < 0.9f && Math.Abs(c.R - lit.R * k) < 14 && Math.Abs(c.B - lit.B * k) < 14;
    }

    private static (int Code, string Log) RunGame(string display, Dictionary<string, string> env, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Caveworks.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(true);
            return (-1, "timed out after 120 s\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
