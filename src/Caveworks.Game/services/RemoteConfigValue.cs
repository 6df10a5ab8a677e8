using System.Globalization;

namespace Caveworks.Game;

/// <summary>
/// A remote-configuration value as last activated: a number or a text, or nothing when the key is unknown.
/// <see cref="Origin"/> names where it came from (a file path) so a bad value can be reported against it.
/// </summary>
public readonly struct RemoteConfigValue
{
    private readonly string? text;
    private readonly double number;
    private readonly bool isNumber;

    public string Origin { get; }
    public bool HasValue => isNumber || text != null;

    private RemoteConfigValue(string origin, string? text, double number, bool isNumber)
    {
        Origin = origin;
        this.text = text;
        this.number = number;
        this.isNumber = isNumber;
    }

    public static RemoteConfigValue Missing(string origin) => new(origin, null, 0, false);
    public static RemoteConfigValue OfNumber(string origin, double value) => new(origin, null, value, true);
    public static RemoteConfigValue OfText(string origin, string value) => new(origin, value ?? throw new ArgumentNullException(nameof(value)), 0, false);

    /// <summary>True when the value is a number, or a text that reads as one (invariant culture).</summary>
    public bool TryGetDouble(out double value)
    {
        if (isNumber) { value = number; return true; }
        if (text != null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        value = 0;
        return false;
    }

    /// <summary>The value read as a number; 0 when it is missing or not a number.</summary>
    public double AsDouble => TryGetDouble(out var v) ? v : 0;

    public override string ToString() => isNumber ? number.ToString(CultureInfo.InvariantCulture) : text ?? "(none)";
}
