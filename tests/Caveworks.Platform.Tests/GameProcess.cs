using System.Diagnostics;

namespace Caveworks.Platform.Tests;

/// <summary>Runs the built game in a child process, as a player's shell would, and collects what it printed.</summary>
internal static class GameProcess
{
    public readonly record struct Result(int Code, string Stdout, string Stderr)
    {
        public string All => Stdout + Stderr;
        public override string ToString() => $"exit {Code}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    /// <summary>Runs <c>Caveworks.dll</c> from <paramref name="appDirectory"/> (the test's own output by default).</summary>
    public static Result RunFrom(string? appDirectory, params string[] args) => RunWith(appDirectory, null, args);

    /// <summary>As <see cref="RunFrom"/>, with extra environment variables for the child.</summary>
    public static Result RunWith(string? appDirectory, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var exe = Path.Combine(appDirectory ?? AppContext.BaseDirectory, "Caveworks.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        if (environment != null) foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(true);
            return new Result(-1, stdout.Result, "timed out after 120 s\n" + stderr.Result);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static Result Run(params string[] args) => RunFrom(null, args);

    /// <summary>A copy of the built game whose assets a test may break without touching anyone else's.</summary>
    public static string CopyOfTheGame(string into)
    {
        Copy(AppContext.BaseDirectory, into);
        return into;

        static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
