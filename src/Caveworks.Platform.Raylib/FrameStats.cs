using System.Globalization;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Frame times of a window run, for the on-screen readout (<c>--fps</c>, F3), the one-line summary at exit
/// and the benchmarks. Pure bookkeeping: it is fed milliseconds and knows nothing of the clock or the window.
/// </summary>
public sealed class FrameStats
{
    /// <summary>How often the on-screen line is rewritten, in milliseconds: a line per frame is unreadable (and allocates).</summary>
    public const double ReadoutIntervalMs = 500;

    private double[] frames = new double[4096];
    private int count;
    private double totalMs;
    private double readoutMs;
    private int readoutFrames;

    /// <summary>Frames recorded since the start or the last <see cref="Clear"/>.</summary>
    public int Count => count;

    /// <summary>The sum of the recorded frame times.</summary>
    public double TotalMilliseconds => totalMs;

    /// <summary>The on-screen line ("60 fps  16.7 ms"), rewritten every <see cref="ReadoutIntervalMs"/>; empty before that.</summary>
    public string Readout
    {
        get
        {
            // Written when asked: a window without the readout on makes no string every half second.
            if (readoutAvg > 0) (readout, readoutAvg) = (string.Create(CultureInfo.InvariantCulture, $"{1000.0 / readoutAvg:0} fps  {readoutAvg:0.0} ms"), 0);
            return readout;
        }
    }

    private string readout = "";
    private double readoutAvg; // the average not yet written into readout; 0 when it is

    /// <summary>Records one frame of <paramref name="frameMs"/> milliseconds (start to start).</summary>
    public void Add(double frameMs)
    {
        if (!double.IsFinite(frameMs) || frameMs < 0) return;
        if (count == frames.Length) Array.Resize(ref frames, frames.Length * 2);
        frames[count++] = frameMs;
        totalMs += frameMs;
        readoutMs += frameMs;
        readoutFrames++;
        if (readoutMs >= ReadoutIntervalMs)
        {
            readoutAvg = readoutMs / readoutFrames;
            readoutMs = 0;
            readoutFrames = 0;
        }
    }

    public void Clear()
    {
        count = 0;
        totalMs = 0;
        readoutMs = 0;
        readoutFrames = 0;
        readout = "";
        readoutAvg = 0;
    }

    /// <summary>The recorded frames so far, summarised.</summary>
    public FrameSummary Summarize() => FrameSummary.Of(frames.AsSpan(0, count));
}

/// <summary>
/// A run's frame times in a few numbers: the median of the frame rates of consecutive one-second windows (a
/// stall spoils one window, not the figure), and the median and 95th-percentile frame times.
/// </summary>
public readonly record struct FrameSummary(int Frames, double Seconds, double MedianFps, double MedianFrameMs, double P95FrameMs, double WorstFrameMs)
{
    public static FrameSummary Of(ReadOnlySpan<double> frameMs)
    {
        if (frameMs.Length == 0) return default;
        double total = 0;
        var windows = new List<double>();
        double windowMs = 0;
        int windowFrames = 0;
        foreach (double ms in frameMs)
        {
            total += ms;
            windowMs += ms;
            windowFrames++;
            if (windowMs >= 1000)
            {
                windows.Add(windowFrames * 1000 / windowMs);
                windowMs = 0;
                windowFrames = 0;
            }
        }
        // A run shorter than a second still has a rate; a partial last window is dropped otherwise.
        if (windows.Count == 0) windows.Add(total > 0 ? windowFrames * 1000 / windowMs : 0);
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        return new FrameSummary(frameMs.Length, total / 1000, Median(windows), Percentile(sorted, 0.5), Percentile(sorted, 0.95), sorted[^1]);
    }

    /// <summary>The value below which <paramref name="p"/> of <paramref name="sorted"/> lie (nearest rank).</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>One line for the console at exit.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{MedianFps:0.0} fps (median of 1 s windows); frame {MedianFrameMs:0.0} ms median, {P95FrameMs:0.0} ms p95, {WorstFrameMs:0.0} ms worst; {Frames} frames in {Seconds:0.0} s");
}
