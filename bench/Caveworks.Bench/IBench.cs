namespace Caveworks.Bench;

/// <summary>One benchmark, found by name on the command line.</summary>
public interface IBench
{
    string Name { get; }
    void Run(BenchContext context);
}
