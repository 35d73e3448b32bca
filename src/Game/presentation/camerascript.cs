using CityMissions.Engine.Objects;

namespace CityMissions.Game.Presentation;

/// <summary>
/// Turns its object about its own up axis with horizontal drags, then keeps it turning slowly in the
/// last direction until the next press. Angles are per frame, so the turn follows the frame rate.
/// </summary>
#pragma warning disable CS8981 // the class keeps its lower-case name: scene files refer to it by that name
public sealed class camerascript : Script
#pragma warning restore CS8981
{
    // The previous held frame's axis value, negated: a held frame turns by the sum of the two latest values.
    private float f_lastX;
    private float f_difX;
    private int i_direction = 1;

    protected override void OnStart() => f_difX = 0f;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.PointerPressed)
        {
            f_difX = 0f;
        }
        else if (input.PointerHeld)
        {
            float a = input.MouseX;
            f_difX = MathF.Abs(f_lastX - a);
            if (f_lastX < a)
            {
                i_direction = 1;
                Object.RotateAboutOwnUp(f_difX);
            }
            if (f_lastX > a)
            {
                i_direction = -1;
                Object.RotateAboutOwnUp(-f_difX);
            }
            f_lastX = -a;
        }
        else if (f_difX != 0f)
        {
            f_difX = 0.1f;
            Object.RotateAboutOwnUp(0.1f * i_direction);
        }
    }
}
