namespace Caveworks.Game.Tests;

/// <summary>
/// A test of many real minutes that runs only when CAVEWORKS_LONG=1 is set; otherwise it is reported as skipped,
/// with the reason, so a plain <c>dotnet test</c> stays short and says what it left out.
/// </summary>
public sealed class LongFactAttribute : FactAttribute
{
    public const string Variable = "CAVEWORKS_LONG";

    public LongFactAttribute(string why)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") Skip = $"long run, set {Variable}=1 to run it: {why}";
    }
}
