namespace CityMissions.Engine.Rendering;
/// <summary>Immediate-mode labels drawn last, in screen pixels from the top-left corner.</summary>
public interface IGuiPainter
{
    void Label(float x, float y, float width, float height, ReadOnlySpan<char> text, int fontSize, ColorRgba color);
}
