namespace Caveworks.Game;

/// <summary>One named value sent along with an analytics event: a text or a number.</summary>
public readonly record struct AnalyticsParameter
{
    public string Name { get; }
    public string? Text { get; }
    public double Number { get; }
    public bool IsNumber => Text == null;

    public AnalyticsParameter(string name, string text)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Text = text ?? throw new ArgumentNullException(nameof(text));
        Number = 0;
    }

    public AnalyticsParameter(string name, double number)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Text = null;
        Number = number;
    }
}
