using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A label: characters drawn with the UI font at <see cref="FontSize"/> canvas units, aligned in the
/// rectangle, optionally wrapped at word boundaries, with an optional outline and drop shadow.
/// Counters that change every frame should use <see cref="SetInt"/> or <see cref="SetChars"/>, which
/// reuse one buffer instead of making a new string.
/// </summary>
public sealed class Text : Graphic
{
    private string? content = "";
    private char[] buffer = Array.Empty<char>();
    private int length;
    private float fontSize = 32f;
    private bool wordWrap;
    private float lineSpacing = 1.15f;
    private int intValue;
    private bool showingInt;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown. Reading it after <see cref="SetChars"/> or <see cref="SetInt"/> makes a string once.</summary>
    public string Content
    {
        get => content ??= new string(buffer, 0, length);
        set
        {
            value ??= "";
            if (content != null ? string.Equals(content, value) : value.AsSpan().SequenceEqual(buffer.AsSpan(0, length)))
            {
                content = value;
                return;
            }
            content = value;
            length = 0;
            showingInt = false;
            Version++;
        }
    }

    /// <summary>The characters drawn, without making a string.</summary>
    public ReadOnlySpan<char> Chars => content != null ? content.AsSpan() : buffer.AsSpan(0, length);

    /// <summary>Shows <paramref name="chars"/> (copied), reusing the text's own buffer.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (buffer.Length < chars.Length) buffer = new char[Math.Max(chars.Length, buffer.Length * 2)];
        chars.CopyTo(buffer);
        length = chars.Length;
        content = null;
        showingInt = false;
        Version++;
    }

    /// <summary>Shows a whole number in decimal, without allocating once the buffer has grown.</summary>
    public void SetInt(int value)
    {
        if (showingInt && value == intValue) return;
        Span<char> tmp = stackalloc char[12];
        value.TryFormat(tmp, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetChars(tmp[..n]);
        intValue = value;
        showingInt = true;
    }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be positive.");
            if (fontSize != value) { fontSize = value; Version++; }
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width; explicit '\n' always breaks.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set { if (wordWrap != value) { wordWrap = value; Version++; } }
    }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { if (lineSpacing != value) { lineSpacing = value; Version++; } }
    }

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Drop-shadow offset in canvas units (+Y up, so (2, −2) falls down-right); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Bumped when anything that changes the text's layout changes (characters, size, wrapping).</summary>
    public int Version { get; private set; }

    /// <summary>Pixels per canvas unit at the last layout (the canvas scale times any scale tween).</summary>
    internal float pixelScale = 1f;

    /// <summary>Font size in screen pixels at the last layout.</summary>
    public float DrawFontSize => fontSize * pixelScale;
}
