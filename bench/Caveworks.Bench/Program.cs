namespace Caveworks.Bench;

/// <summary>
/// Runs one named benchmark: <c>dotnet run -c Release --project bench/Caveworks.Bench -- NAME</c>.
/// Every benchmark is a class implementing <see cref="IBench"/>; each figure is printed as
/// <c>metric NAME VALUE UNIT</c> so runs can be compared over time.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Caveworks.Bench NAME [NAME…] | all");
            Console.WriteLine("benchmarks: " + string.Join(", ", benches.Select(b => b.Name)));
            return args.Length == 0 ? 2 : 0;
        }
        var wanted = args.Contains("all") ? benches : benches.Where(b => args.Contains(b.Name)).ToList();
        var unknown = args.Where(a => a != "all" && benches.All(b => b.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine("unknown benchmark: " + string.Join(", ", unknown));
            return 2;
        }
        foreach (var bench in wanted)
        {
            var ctx = new BenchContext(bench.Name);
            bench.Run(ctx);
        }
        return 0;
    }
}
