using Xunit;

namespace CityMissions.Desktop.Tests;

public sealed class VisualOrderTests
{
    private static string Visual(string logical)
    {
        var cps = new List<int>();
        for (int i = 0; i < logical.Length; i += char.IsSurrogatePair(logical, i) ? 2 : 1) cps.Add(char.ConvertToUtf32(logical, i));
        var visual = new int[cps.Count];
        VisualOrder.Reorder(cps.ToArray(), visual);
        return string.Concat(visual.Select(char.ConvertFromUtf32));
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("שרה", "הרש")]
    [InlineData("שרה כהן", "ןהכ הרש")]
    [InlineData("Ann שרה Bo", "Ann הרש Bo")] // only the right-to-left stretch turns, its spaces outside stay
    [InlineData("שרה 42", "42 הרש")] // a number after right-to-left words reads with them, digits in order
    [InlineData("42 שרה", "42 הרש")]
    [InlineData("שָׁלוֹם", "םוֹלשָׁ")] // each letter keeps its marks after it
    [InlineData("فاطمة الزهراء", "ءارهزلا ةمطاف")]
    public void Right_to_left_stretches_are_drawn_in_reading_order(string logical, string visual) =>
        Assert.Equal(visual, Visual(logical));

    [Theory]
    [InlineData("/f/NotoSans-Bold.ttf", "/f/NotoSans-Bold.ttf")] // the UI font wins when it has the character
    [InlineData("/f/Other.ttf", "/f/NotoSans-Regular.ttf")]
    [InlineData(null, "/f/NotoSans-Regular.ttf")]
    public void Fontconfig_answers_are_narrowed_to_the_ui_font_or_the_plainest_face(string? preferred, string chosen)
    {
        var files = new[] { "/f/NotoSerif-Regular.ttf", "/f/NotoSans-Bold.ttf", "/f/NotoSans-Regular.ttf", "/f/NotoSansMono-Regular.ttf" };
        Assert.Equal(chosen, FontCoverage.Pick(files, preferred));
        Assert.Null(FontCoverage.Pick(Array.Empty<string>(), preferred));
    }

    [Theory]
    [InlineData("\u0628", new[] { 0xFE8F })] // beh alone
    [InlineData("\u0628\u0628\u0628", new[] { 0xFE91, 0xFE92, 0xFE90 })] // initial, medial, final
    [InlineData("\u0627\u0628", new[] { 0xFE8D, 0xFE8F })] // alef joins only to the letter before it
    [InlineData("\u0644\u0627", new[] { 0xFEFB })] // lam and alef make one glyph
    [InlineData("\u0628\u0644\u0627", new[] { 0xFE91, 0xFEFC })]
    [InlineData("\u0628\u064E\u0628", new[] { 0xFE91, 0x064E, 0xFE90 })] // a vowel mark does not break the join
    [InlineData("\u0628 \u0628", new[] { 0xFE8F, ' ', 0xFE8F })]
    public void Arabic_letters_take_their_form_by_place_in_the_word(string logical, int[] shaped)
    {
        var line = logical.Select(c => (int)c).ToArray();
        var output = new int[line.Length];
        int n = ArabicJoining.Shape(line, output);
        Assert.Equal(shaped, output[..n]);
    }
}
