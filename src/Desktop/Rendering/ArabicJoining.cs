namespace CityMissions.Desktop.Rendering;
/// <summary>
/// Arabic letters take a different shape by where they stand in a word. The window's text drawing knows
/// only one glyph per codepoint, so each letter is swapped for its positional form from Unicode's
/// presentation forms (which the usual fonts carry), and lam followed by alef for their ligature.
/// Works in logical order, before the line is put in reading order.
/// </summary>
public static class ArabicJoining
{
    // For U+0621..U+064A: the isolated form, and whether the letter joins on both sides (else to the right only).
    private static readonly (int Isolated, bool Dual)[] Forms = Build();

    private static (int, bool)[] Build()
    {
        var f = new (int, bool)[0x64A - 0x621 + 1];
        void Set(int letter, int isolated, bool dual) => f[letter - 0x621] = (isolated, dual);
        Set(0x621, 0xFE80, false); // hamza joins neither side; handled as non-joining below
        int[] right = { 0x622, 0x623, 0x624, 0x625, 0x627, 0x629, 0x62F, 0x630, 0x631, 0x632, 0x648, 0x649 };
        int[] rightForms = { 0xFE81, 0xFE83, 0xFE85, 0xFE87, 0xFE8D, 0xFE93, 0xFEA9, 0xFEAB, 0xFEAD, 0xFEAF, 0xFEED, 0xFEEF };
        for (int i = 0; i < right.Length; i++) Set(right[i], rightForms[i], false);
        int[] dual = { 0x626, 0x628, 0x62A, 0x62B, 0x62C, 0x62D, 0x62E, 0x633, 0x634, 0x635, 0x636, 0x637, 0x638, 0x639, 0x63A,
            0x641, 0x642, 0x643, 0x644, 0x645, 0x646, 0x647, 0x64A };
        int[] dualForms = { 0xFE89, 0xFE8F, 0xFE95, 0xFE99, 0xFE9D, 0xFEA1, 0xFEA5, 0xFEB1, 0xFEB5, 0xFEB9, 0xFEBD, 0xFEC1, 0xFEC5, 0xFEC9, 0xFECD,
            0xFED1, 0xFED5, 0xFED9, 0xFEDD, 0xFEE1, 0xFEE5, 0xFEE9, 0xFEF1 };
        for (int i = 0; i < dual.Length; i++) Set(dual[i], dualForms[i], true);
        return f;
    }

    private static bool IsLetter(int cp) => cp is >= 0x621 and <= 0x64A && Forms[cp - 0x621].Isolated != 0 && cp != 0x640;

    private static bool IsTransparent(int cp) => cp is >= 0x64B and <= 0x65F or 0x670;

    private static bool JoinsBoth(int cp) => cp == 0x640 || (IsLetter(cp) && Forms[cp - 0x621].Dual);

    private static bool JoinsRight(int cp) => cp == 0x640 || (IsLetter(cp) && cp != 0x621);

    /// <summary>True when the line holds an Arabic letter to shape.</summary>
    public static bool Needed(ReadOnlySpan<int> line)
    {
        foreach (int cp in line) if (IsLetter(cp)) return true;
        return false;
    }

    /// <summary>Writes the shaped line into <paramref name="shaped"/> (at least as long) and returns its length.</summary>
    public static int Shape(ReadOnlySpan<int> line, Span<int> shaped)
    {
        int n = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (!IsLetter(cp)) { shaped[n++] = cp; continue; }
            int prev = Neighbour(line, i, -1), next = Neighbour(line, i, +1);
            bool joinPrev = prev >= 0 && JoinsBoth(line[prev]) && JoinsRight(cp);
            // Lam then alef: one ligature glyph, isolated or final.
            if (cp == 0x644 && next >= 0 && LamAlef(line[next]) is var lig and > 0)
            {
                shaped[n++] = lig + (joinPrev ? 1 : 0);
                for (int k = i + 1; k < next; k++) shaped[n++] = line[k]; // its marks
                i = next;
                continue;
            }
            bool joinNext = next >= 0 && JoinsBoth(cp) && JoinsRight(line[next]);
            var (iso, dual) = Forms[cp - 0x621];
            if (cp == 0x621) { shaped[n++] = iso; continue; }
            int form = dual ? (joinPrev ? (joinNext ? 3 : 1) : (joinNext ? 2 : 0)) : (joinPrev ? 1 : 0);
            shaped[n++] = iso + form;
        }
        return n;
    }

    private static int LamAlef(int alef) => alef switch
    {
        0x622 => 0xFEF5,
        0x623 => 0xFEF7,
        0x625 => 0xFEF9,
        0x627 => 0xFEFB,
        _ => 0,
    };

    // The nearest codepoint that is not a mark, in a direction; -1 at the end of the line.
    private static int Neighbour(ReadOnlySpan<int> line, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < line.Length; k += step)
            if (!IsTransparent(line[k])) return k;
        return -1;
    }
}
