using Xunit;

namespace CityMissions.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph half the pixel size wide; the font knows codepoints below U+0500.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public int Drawable(int codepoint) => codepoint < 0x500 ? codepoint : '?';
        public float Advance(int codepoint, float px) => px / 2;
    }

    private static string[] Lines(TextLayout t)
    {
        var lines = new string[t.Lines];
        for (int i = 0; i < t.Lines; i++)
        {
            var sb = new System.Text.StringBuilder();
            for (int k = 0; k < t.LineCount[i]; k++) sb.Append(char.ConvertFromUtf32(t.Codepoints[t.LineStart[i] + k]));
            lines[i] = sb.ToString();
        }
        return lines;
    }

    // At 10 px every glyph is 5 px wide, so a wrap width of 5n fits n glyphs.
    [Theory]
    [InlineData("hello world", 0, new[] { "hello world" })]
    [InlineData("hello world", 30, new[] { "hello", "world" })]
    [InlineData("hello world again", 55, new[] { "hello world", "again" })]
    [InlineData("a b c d", 15, new[] { "a b", "c d" })]
    [InlineData("abcdefgh", 15, new[] { "abc", "def", "gh" })]
    [InlineData("one\ntwo", 0, new[] { "one", "two" })]
    [InlineData("one\n\ntwo", 100, new[] { "one", "", "two" })]
    [InlineData("", 50, new[] { "" })]
    [InlineData("e\u0301\u0301\u0301\u0301\u0301\u0301x", 0, new[] { "e\u0301\u0301\u0301\u0301x" })] // marks past four on a letter are left out
    [InlineData("a\u20DDb", 0, new[] { "ab" })] // and so is a mark the font lacks (no box beside the letter)
    public void BreaksLinesAtSpacesNewlinesAndWhenAWordIsTooLong(string text, float wrap, string[] expected)
    {
        var t = new TextLayout();
        t.Build(new Mono(), text, 10, wrap);
        Assert.Equal(expected, Lines(t));
        for (int i = 0; i < t.Lines; i++)
        {
            Assert.Equal(t.LineCount[i] * 5f, t.LineWidth[i]);
            if (wrap > 0) Assert.True(t.LineWidth[i] <= wrap, $"line {i} is wider than the box");
        }
    }

    [Fact]
    public void UnknownCodepointsBecomeThePlaceholderAndTheCaretCountsUtf16()
    {
        var t = new TextLayout();
        t.Build(new Mono(), "aé😀b", 10, 0);   // the emoji is two UTF-16 units the font does not have
        Assert.Equal(new[] { "aé?b" }, Lines(t));
        Assert.Equal(0f, t.CaretX(0));
        Assert.Equal(5f, t.CaretX(1));
        Assert.Equal(10f, t.CaretX(2));
        Assert.Equal(15f, t.CaretX(4));
        Assert.Equal(20f, t.CaretX(5));
    }

    [Fact]
    public void ReusesItsLayoutUntilTheTextInstanceSizeOrWidthChanges()
    {
        var t = new TextLayout();
        var text = "Play";
        t.Build(new Mono(), text, 24, 0);
        Assert.True(t.Matches(text, 24, 0));
        Assert.False(t.Matches(new string("Play".AsSpan()), 24, 0)); // a new string: laid out again
        Assert.False(t.Matches(text, 36, 0));
        Assert.False(t.Matches(text, 24, 100));
    }
}
