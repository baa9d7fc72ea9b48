using Raylib_cs;

namespace TitanScope.Desktop.Diagnostics;

/// <summary>
/// The window library takes a picture of its own on F12 ("screenshot000.png" in the working folder,
/// overwritten each run). The game's own screenshot key already saved a dated one into the data folder,
/// so the library's copy, written as the key went down, is removed instead of littering wherever the game
/// was started from.
/// </summary>
internal sealed class StraySnapshots
{
    private const double WatchSeconds = 1.5;
    private DateTime since = DateTime.MaxValue;
    private double watchUntil = double.NegativeInfinity;

    /// <summary>Before the frame ends: while F12 is down (<paramref name="f12"/>, as the game's input saw it), and a moment after, the library may write its picture.</summary>
    public void BeforeEndDrawing(bool f12)
    {
        if (!f12 && !Raylib.IsKeyDown(KeyboardKey.F12))
        {
            return;
        }

        if (Raylib.GetTime() > watchUntil)
        {
            // the library may already have written it while this frame read the keys
            since = DateTime.UtcNow.AddSeconds(-2);
        }

        watchUntil = Raylib.GetTime() + WatchSeconds;
    }

    /// <summary>After the frame: removes the picture the library wrote since F12 went down.</summary>
    public void AfterEndDrawing()
    {
        if (Raylib.GetTime() > watchUntil)
        {
            return;
        }

        foreach (var file in Stray())
        {
            try
            {
                if (File.GetLastWriteTimeUtc(file) >= since)
                {
                    File.Delete(file);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // a picture we cannot remove stays; it harms nothing
            }
        }
    }

    private static IEnumerable<string> Stray()
    {
        try
        {
            return Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot???.png");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
