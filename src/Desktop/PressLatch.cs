namespace TitanScope.Desktop;

/// <summary>
/// Remembers that a button or key was down at any look between two frames, so a press and release
/// that both fall between frames still reaches the game: down for one frame, up the next.
/// </summary>
internal sealed class PressLatch
{
    private bool seen;

    /// <summary>A look at the device between frames.</summary>
    public void Sample(bool down) => seen |= down;

    /// <summary>What the game sees this frame: down when it is down now or was down at a look since the last frame.</summary>
    public bool Frame(bool downNow)
    {
        var report = downNow || seen;
        seen = false;
        return report;
    }
}
