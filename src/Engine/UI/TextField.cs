/*
 * Holds the text and caret that UiSystem edits while the field has focus: typed and pasted
 * characters go through Insert, and editing keys through Backspace, MoveCaret and CaretTo. Caret
 * is a UTF-16 index kept between 0 and the text's length, which the slicing in Insert relies on.
 * Insert and Backspace run OnChanged after updating both; assigning Text does not run it.
 */
using System.Text;
using CityMissions.Engine.Rendering;

namespace CityMissions.Engine.UI;

/// <summary>A one-line text entry: focus, caret, typing, backspace, paste, a character limit.</summary>
public sealed class TextField : Widget
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set { _text = Limit(value ?? ""); Caret = Math.Min(Caret, _text.Length); }
    }

    /// <summary>Most characters (text elements) the field takes; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 26;
    public ColorRgba Color { get; set; } = new(250, 250, 250, 255);
    public ColorRgba TextColor { get; set; } = new(20, 22, 28);
    public bool Focused { get; internal set; }
    public int Caret { get; internal set; }

    public HandlerBinding? OnChanged { get; set; }

    /// <summary>
    /// Counts text elements rather than chars, so the cut does not split a surrogate pair; with a
    /// limit of 3, "abcd" becomes "abc".
    /// </summary>
    private string Limit(string s)
    {
        if (CharacterLimit <= 0) return s;
        var info = new System.Globalization.StringInfo(s);
        return info.LengthInTextElements <= CharacterLimit ? s : info.SubstringByTextElements(0, CharacterLimit);
    }

    internal void Insert(string s)
    {
        var sb = new StringBuilder(_text.Length + s.Length);
        sb.Append(_text, 0, Caret).Append(s).Append(_text, Caret, _text.Length - Caret);
        var before = _text;
        var limited = Limit(sb.ToString());
        if (limited == before) return;
        int grew = limited.Length - before.Length;
        _text = limited;
        // Moves by the growth that survived the limit: at limit 5, "abcd" plus "xy" gives "abcdx",
        // and the caret goes from 4 to 5.
        Caret = Math.Clamp(Caret + grew, 0, _text.Length);
        OnChanged?.Invoke();
    }

    internal void Backspace()
    {
        if (Caret == 0) return;
        // Remove a whole surrogate pair at once.
        int n = Caret >= 2 && char.IsLowSurrogate(_text[Caret - 1]) && char.IsHighSurrogate(_text[Caret - 2]) ? 2 : 1;
        _text = _text.Remove(Caret - n, n);
        Caret -= n;
        OnChanged?.Invoke();
    }

    internal void MoveCaret(int by)
    {
        Caret = Math.Clamp(Caret + by, 0, _text.Length);
    }

    internal void CaretTo(int pos) => Caret = Math.Clamp(pos, 0, _text.Length);
}
