/*
 * Splits a text into lines by walking its characters once and adding up glyph advances. UiPainter
 * calls Build when its stored version, face or wrap width no longer match, then reads the line
 * arrays to place glyphs. Carriage returns take no width, and the newline or space at a break
 * belongs to no line.
 */
using Caveworks.Engine;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Line breaks and line widths of one <see cref="Text"/>, in the font face's own pixels, kept in the
/// text's painter slot and rebuilt only when its characters, the face or the wrap width change.
/// </summary>
internal sealed class UiTextLayout
{
    public int Version = -1;
    /// <summary>
    /// Null until the first build, so a new layout does not match any face.
    /// </summary>
    public UiFontFace? Face;
    public float WrapWidth = -1;
    public int LineCount;
    public int[] Start = new int[4];
    /// <summary>
    /// Exclusive: a line covers Start up to but not including End.
    /// </summary>
    public int[] End = new int[4];
    public float[] Width = new float[4];

    public void Build(ReadOnlySpan<char> chars, UiFontFace face, float wrapWidth)
    {
        LineCount = 0;
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        // Width before the last space, so a line broken there does not count it.
        float widthAtSpace = 0;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                Add(lineStart, i, width);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            if (c == '\r') continue;
            float adv = face.Advance[face.Glyph(c)];
            // Requiring i > lineStart leaves at least one character per line, however narrow the
            // wrap.
            if (wrapWidth > 0 && width + adv > wrapWidth && i > lineStart)
            {
                if (c == ' ')
                {
                    // Break at this space and swallow it.
                    Add(lineStart, i, width);
                    lineStart = i + 1;
                    width = 0;
                    lastSpace = -1;
                    continue;
                }
                if (lastSpace > lineStart)
                {
                    Add(lineStart, lastSpace, widthAtSpace);
                    lineStart = lastSpace + 1;
                    // Re-measures the part of the word carried down: "aa bbb" with advances of 1
                    // and wrap 5 breaks at the last b, leaving width 2 before it is added.
                    width = Measure(chars, lineStart, i, face);
                    lastSpace = -1;
                }
                else
                {
                    // One word longer than the line: break inside it.
                    Add(lineStart, i, width);
                    lineStart = i;
                    width = 0;
                }
            }
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
        }
        // Runs even when nothing follows a newline, so "a\n" has two lines.
        Add(lineStart, chars.Length, width);
    }

    private static float Measure(ReadOnlySpan<char> chars, int from, int to, UiFontFace face)
    {
        float w = 0;
        for (int i = from; i < to; i++) if (chars[i] != '\r') w += face.Advance[face.Glyph(chars[i])];
        return w;
    }

    private void Add(int start, int end, float width)
    {
        if (LineCount == Start.Length)
        {
            Array.Resize(ref Start, LineCount * 2);
            Array.Resize(ref End, LineCount * 2);
            Array.Resize(ref Width, LineCount * 2);
        }
        Start[LineCount] = start;
        End[LineCount] = end;
        Width[LineCount] = width;
        LineCount++;
    }
}
