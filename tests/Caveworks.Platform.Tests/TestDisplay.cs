using System.Diagnostics;

namespace Caveworks.Platform.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, else a private Xvfb started here and stopped on
/// dispose. <see cref="Name"/> is null when neither exists (<see cref="Reason"/> says why).
/// </summary>
public sealed class TestDisplay : IDisposable
{
    private Process? xvfb;

    public string? Name { get; private set; }

    /// <summary>The screen size when the display is the Xvfb started here; null for a display found in DISPLAY.</summary>
    public (int Width, int Height)? OwnScreen => xvfb != null ? (ScreenWidth, ScreenHeight) : null;

    public const int ScreenWidth = 1280, ScreenHeight = 720;
    public string Reason { get; private set; } = "";

    public static TestDisplay Acquire()
    {
        var d = new TestDisplay();
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            d.Name = existing;
            return d;
        }
        var binary = FindOnPath("Xvfb");
        if (binary == null)
        {
            d.Reason = "DISPLAY is unset and no Xvfb binary is on PATH";
            return d;
        }
        for (int n = 90 + Environment.ProcessId % 50; n < 240; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(binary, $":{n} -screen 0 {ScreenWidth}x{ScreenHeight}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                d.xvfb = p;
                d.Name = $":{n}";
                return d;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        d.Reason = "Xvfb would not start on any display :90…:239";
        return d;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }
}
