using System.Globalization;
using System.Text;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// Puts a line of right-to-left script (Hebrew, Arabic) in the order it is drawn, left to right on the
/// screen: each stretch of right-to-left letters, with the spaces and signs between them, is turned round,
/// a letter keeping its marks and a number its own digit order. The line itself reads left to right, as
/// the interface does.
/// </summary>
public static class VisualOrder
{
    public static bool IsRightToLeft(int cp) =>
        cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>True when the line holds any right-to-left letter (most lines hold none, and are drawn as they are).</summary>
    public static bool Needed(ReadOnlySpan<int> line)
    {
        foreach (int cp in line) if (IsRightToLeft(cp)) return true;
        return false;
    }

    /// <summary>Writes the drawing order of <paramref name="line"/> into <paramref name="visual"/> (same length).</summary>
    public static void Reorder(ReadOnlySpan<int> line, Span<int> visual)
    {
        line.CopyTo(visual);
        int i = 0;
        while (i < line.Length)
        {
            if (!IsRightToLeft(line[i])) { i++; continue; }
            // The stretch runs to the last right-to-left letter before a left-to-right one.
            int end = i, k = i;
            while (k < line.Length && !IsLeftToRight(line[k]))
            {
                if (IsRightToLeft(line[k]) || IsDigit(line[k])) end = k; // a number after right-to-left words reads with them
                k++;
            }
            while (end + 1 < line.Length && IsMark(line[end + 1])) end++;
            ReverseStretch(line, visual, i, end);
            i = end + 1;
        }
    }

    // Clusters (a letter and its marks, a run of digits) in reverse order, each kept as it is.
    private static void ReverseStretch(ReadOnlySpan<int> line, Span<int> visual, int start, int end)
    {
        int write = start;
        int c = end;
        while (c >= start)
        {
            int from = c;
            if (IsDigit(line[c])) while (from - 1 >= start && IsDigit(line[from - 1])) from--;
            else while (from > start && IsMark(line[from])) from--;
            for (int k = from; k <= c; k++) visual[write++] = line[k];
            c = from - 1;
        }
    }

    private static bool IsLeftToRight(int cp) => !IsRightToLeft(cp) && Rune.IsValid(cp) && Rune.IsLetter(new Rune(cp));

    private static bool IsDigit(int cp) => cp is >= '0' and <= '9' || cp is >= 0x660 and <= 0x669 || cp is >= 0x6F0 and <= 0x6F9;

    private static bool IsMark(int cp) => Rune.IsValid(cp) && Rune.GetUnicodeCategory(new Rune(cp)) is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
}
