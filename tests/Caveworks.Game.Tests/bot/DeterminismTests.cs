using System.Diagnostics;
using System.Globalization;

namespace Caveworks.Game.Tests.bot;

/// <summary>
/// A seeded run is reproducible to the frame: the same inputs give the same world. Two runs in one process
/// catch state a world leaves behind, unseeded randomness and wall-clock time; a run in a fresh process also
/// catches anything seeded per process, such as hash codes that decide the order physics contacts are solved in.
/// A golden hash catches a change of behaviour that both runs share.
/// </summary>
public sealed class DeterminismTests
{
    private const double Seconds = 60;

    // The world after the seeded minute. Renew it only on purpose, when the game's behaviour is meant to change;
    // a refactoring that moves it has changed what the game does. It holds across Debug and Release builds and
    // with tiered compilation off, on this machine's x64 runtime.
    private const string GoldenHash = "D839C00AFEBBB544BF8D705CEA171B7A73861A768B45A072FF8408D089219761";

    [Fact]
    public void SeededGame_PlayedByTheBotForAMinute_EndsInTheSameGoldenWorldTwice()
    {
        var first = SeededRun.Play(Seconds);
        var second = SeededRun.Play(Seconds);
        Assert.Equal(first.Hash, second.Hash);
        Assert.True(first.Objects > 100, $"only {first.Objects} objects: the game did not get going");
        Assert.True(GoldenHash == first.Hash, $"the seeded world now hashes to {first.Hash}, not to the golden {GoldenHash}");
    }

    [Fact]
    public Task SeededGame_PlayedInAnotherProcess_EndsInTheSameWorld() => PlayHereAndInAChild(Seconds, TimeSpan.FromMinutes(2));

    // Twelve minutes reach level 4, past where logs first lie in heaps and the physics tree's own grouping,
    // which differs from process to process, once decided which log a worker picked up first.
    [Fact]
    public Task SeededGame_PlayedForTwelveMinutesInAnotherProcess_EndsInTheSameWorld() => PlayHereAndInAChild(12 * 60, TimeSpan.FromMinutes(5));

    private static async Task PlayHereAndInAChild(double seconds, TimeSpan limit)
    {
        using var child = StartChildRun(seconds);
        // The child plays while this process does.
        var here = SeededRun.Play(seconds);
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await child.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"the child run did not finish within {limit.TotalMinutes:0} minutes");
        }
        Assert.True(child.ExitCode == 0, $"the child run failed ({child.ExitCode}): {await errors}");

        var there = (await output).Trim().Split(' ');
        Assert.Equal(2, there.Length);
        Assert.Equal(here.Objects, int.Parse(there[1], CultureInfo.InvariantCulture));
        Assert.Equal(here.Hash, there[0]);
    }

    private static Process StartChildRun(double seconds)
    {
        // The test host runs under the dotnet muxer, which names itself here.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(SeededRun).Assembly.Location);
        start.ArgumentList.Add(SeededRun.Command);
        start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {dotnet}");
    }
}
