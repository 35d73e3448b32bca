namespace CityMissions.Desktop.Window;

/// <summary>
/// Tells, for one mouse button, a click pressed and let go between two frames, which the window
/// library loses: it keeps only each button's state at the frame, no queue. It is told every press
/// and release the window system reported (in order) and, each frame, whether the library saw the
/// button down. A press whose release has come without the library ever showing the button down is
/// held for one frame, as a tap of a key is. It waits a frame before deciding, since the library
/// reads the same events on its own connection and may yet show that press on the next frame:
/// deciding at once could turn one click into two.
/// </summary>
public sealed class QuickClicks
{
    private bool _pressed, _released;
    private int _waited;

    public void Pressed()
    {
        _pressed = true;
        _released = false;
        _waited = 0;
    }

    public void Released()
    {
        if (_pressed) _released = true;
    }

    /// <summary>Whether the button counts as held this frame for a click the library missed.</summary>
    public bool Missed(bool libraryDown)
    {
        if (libraryDown)
        {
            // The library has it: this press is no longer ours to report.
            _pressed = _released = false;
            return false;
        }
        if (!_pressed || !_released) return false;
        if (_waited++ == 0) return false;
        _pressed = _released = false;
        return true;
    }
}
