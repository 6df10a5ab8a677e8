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
            if (!ClaimStale(n) && (File.Exists(LockFile(n)) || File.Exists(SocketFile(n)))) continue;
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
                d.number = n;
                d.Name = $":{n}";
                return d;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        d.Reason = "Xvfb would not start on any display :90…:239";
        return d;
    }

    private int number = -1;

    private static string LockFile(int n) => $"/tmp/.X{n}-lock";

    private static string SocketFile(int n) => $"/tmp/.X11-unix/X{n}";

    // A display whose lock names no running process was left by a server that was killed: its files go, and the
    // display is free again. Without this, every killed server keeps its display taken for good.
    private static bool ClaimStale(int n)
    {
        try
        {
            if (!File.Exists(LockFile(n))) return false;
            if (!int.TryParse(File.ReadAllText(LockFile(n)).Trim(), out int pid) || pid <= 0 || Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(LockFile(n));
            if (File.Exists(SocketFile(n))) File.Delete(SocketFile(n));
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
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
        // Killed, the server leaves its lock and socket behind.
        if (number >= 0)
        {
            try
            {
                if (File.Exists(LockFile(number))) File.Delete(LockFile(number));
                if (File.Exists(SocketFile(number))) File.Delete(SocketFile(number));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
