namespace Engine.Desktop;

/// <summary>
/// Presses that begin and end between two of raylib's input reads. raylib keeps only each button's state at a
/// read, so such a press leaves no trace there: a touchpad tap (which arrives as press and release at once), a quick
/// click or key tap while frames are slow. Told of the press by another source, this holds it down for one frame
/// so that the press and the release both reach the game; a tap that comes while the input is still shown down
/// waits one frame, so two taps stay two.
/// </summary>
/// <remarks>
/// Each frame: the presses and releases the other source saw since the last frame, in order
/// (<see cref="RawPress"/>, <see cref="RawRelease"/>), then <see cref="Held"/> with raylib's state.
/// </remarks>
public sealed class ShortPresses(int count)
{
    private readonly bool[] rawDown = new bool[count];
    // raylib showed the input down since its latest raw press: raylib saw that press itself.
    private readonly bool[] seen = new bool[count];
    private readonly bool[] missed = new bool[count];
    private readonly bool[] shown = new bool[count];

    public void RawPress(int index)
    {
        rawDown[index] = true;
        seen[index] = false;
    }

    public void RawRelease(int index)
    {
        if (rawDown[index] && !seen[index])
            missed[index] = true;
        rawDown[index] = false;
    }

    /// <summary>Whether the input counts as held this frame, given raylib's state now.</summary>
    public bool Held(int index, bool held)
    {
        if (held)
        {
            // raylib has the press (its read can come after the other source's): nothing was missed.
            seen[index] = true;
            missed[index] = false;
        }
        var show = held;
        if (!held && missed[index] && !shown[index])
        {
            missed[index] = false;
            show = true;
        }
        shown[index] = show;
        return show;
    }
}
