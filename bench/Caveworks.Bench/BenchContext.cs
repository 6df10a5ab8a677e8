using System.Diagnostics;
using System.Globalization;

namespace Caveworks.Bench;

/// <summary>Measuring helpers shared by the benchmarks, and the one place metric lines are printed.</summary>
public sealed class BenchContext
{
    public string BenchName { get; }

    public BenchContext(string benchName) => BenchName = benchName;

    /// <summary>Prints <c>metric NAME VALUE UNIT</c>; NAME is prefixed with the benchmark's name.</summary>
    public void Metric(string name, double value, string unit)
    {
        var full = name.Contains('.') ? name : BenchName + "." + name;
        Console.WriteLine($"metric {full} {value.ToString("0.####", CultureInfo.InvariantCulture)} {unit}");
    }

    /// <summary>Times each call of <paramref name="frame"/> and returns the per-call milliseconds.</summary>
    public static double[] TimeFrames(int frames, Action frame)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="frame"/>, averaged over <paramref name="frames"/> calls.</summary>
    public static double BytesPerCall(int frames, Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / (double)frames;
    }

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
