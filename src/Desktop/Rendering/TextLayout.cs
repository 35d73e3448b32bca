using System.Text;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// A text broken into drawable lines at one pixel size and wrap width. Kept per widget and rebuilt
/// only when the text (by reference), the size or the width changes; its arrays are reused.
/// </summary>
public sealed class TextLayout
{
    public int[] Codepoints = new int[32];
    /// <summary>X of each codepoint from its line's start.</summary>
    public float[] X = new float[33];
    /// <summary>UTF-16 index where each codepoint starts (one extra entry: the text length).</summary>
    public int[] CharIndex = new int[33];
    public int[] LineStart = new int[4];
    public int[] LineCount = new int[4];
    public float[] LineWidth = new float[4];

    public int Count { get; private set; }
    public int Lines { get; private set; }
    public string? Source { get; private set; }
    public float Px { get; private set; }
    public float WrapWidth { get; private set; }
    public float Width { get; private set; }

    /// <summary>Combining marks drawn on one letter at most; real text needs fewer.</summary>
    public const int MaxMarksPerLetter = 4;

    private static bool IsMark(Rune r) => Rune.GetUnicodeCategory(r) is
        System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    public bool Matches(string text, float px, float wrapWidth) =>
        ReferenceEquals(text, Source) && px == Px && wrapWidth == WrapWidth;

    public void Build(IGlyphMetrics fonts, string text, float px, float wrapWidth)
    {
        Build(fonts, text.AsSpan(), px, wrapWidth);
        Source = text;
    }

    /// <param name="wrapWidth">Width to wrap at in pixels, or 0 for no wrapping.</param>
    public void Build(IGlyphMetrics fonts, ReadOnlySpan<char> text, float px, float wrapWidth)
    {
        Source = null;
        Px = px;
        WrapWidth = wrapWidth;
        Count = 0;
        int i = 0, marks = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            if (used <= 0) used = 1;
            // Marks beyond a few on one letter only pile up in one place (a name of a letter and
            // thousands of accents would cost thousands of quads): they are left out of the drawing.
            // A mark the font lacks would draw as a box beside its letter instead of on it: left out too.
            if (IsMark(rune))
            {
                if (++marks > MaxMarksPerLetter || fonts.Drawable(rune.Value) != rune.Value) { i += used; continue; }
            }
            else marks = 0;
            Ensure(Count + 1);
            Codepoints[Count] = fonts.Drawable(rune.Value);
            CharIndex[Count] = i;
            Count++;
            i += used;
        }
        Ensure(Count + 1);
        CharIndex[Count] = text.Length;

        Lines = 0;
        Width = 0;
        int start = 0, lastSpace = -1;
        float x = 0;
        for (int k = 0; k < Count; k++)
        {
            int cp = Codepoints[k];
            if (cp == '\n')
            {
                EndLine(start, k - start, x);
                start = k + 1; lastSpace = -1; x = 0;
                continue;
            }
            float adv = fonts.Advance(cp, px);
            if (wrapWidth > 0 && x + adv > wrapWidth && k > start)
            {
                if (cp == ' ')
                {
                    // The space that does not fit ends the line and is not drawn.
                    X[k] = x;
                    EndLine(start, k - start, x);
                    start = k + 1; lastSpace = -1; x = 0;
                    continue;
                }
                if (lastSpace > start)
                {
                    EndLine(start, lastSpace - start, X[lastSpace]);
                    // Re-measure what moves to the next line.
                    start = lastSpace + 1;
                    x = 0;
                    for (int j = start; j < k; j++) { X[j] = x; x += fonts.Advance(Codepoints[j], px); }
                }
                else
                {
                    EndLine(start, k - start, x);
                    start = k; x = 0;
                }
                lastSpace = -1;
            }
            if (cp == ' ') lastSpace = k;
            X[k] = x;
            x += adv;
        }
        X[Count] = x;
        EndLine(start, Count - start, x);
    }

    private void EndLine(int start, int count, float width)
    {
        if (Lines >= LineStart.Length)
        {
            Array.Resize(ref LineStart, Lines * 2);
            Array.Resize(ref LineCount, Lines * 2);
            Array.Resize(ref LineWidth, Lines * 2);
        }
        LineStart[Lines] = start;
        LineCount[Lines] = count;
        LineWidth[Lines] = width;
        Lines++;
        if (width > Width) Width = width;
    }

    /// <summary>Grows the arrays ahead of time so later builds of texts this long allocate nothing.</summary>
    public void Reserve(int codepoints, int lines)
    {
        Ensure(codepoints);
        if (LineStart.Length < lines)
        {
            Array.Resize(ref LineStart, lines);
            Array.Resize(ref LineCount, lines);
            Array.Resize(ref LineWidth, lines);
        }
    }

    private void Ensure(int n)
    {
        if (Codepoints.Length < n) Array.Resize(ref Codepoints, Math.Max(n, Codepoints.Length * 2));
        if (X.Length < n + 1) Array.Resize(ref X, Math.Max(n + 1, X.Length * 2));
        if (CharIndex.Length < n + 1) Array.Resize(ref CharIndex, Math.Max(n + 1, CharIndex.Length * 2));
    }

    /// <summary>X of the caret at a UTF-16 index, on the first line.</summary>
    public float CaretX(int charIndex)
    {
        for (int k = 0; k < Count; k++)
            if (CharIndex[k] >= charIndex) return X[k];
        return X[Count];
    }
}
