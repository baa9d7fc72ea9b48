using TitanScope.Game.Autoplay;



namespace TitanScope.Desktop;

/// <summary>Picks what stands in for the player's hands, if anything: the fuzzer or the autoplayer.</summary>
internal static class Drivers
{
    public static InputDriver? Create(DesktopOptions o, TextWriter output)
    {
        if (o.StartupProbe)
        {
            return new StartupProbe(output);
        }

        if (o.CheckLayout)
        {
            return new LayoutTour(output, o.LayoutShort ? [(1280, 720), (2560, 1080)] : null, screens: o.LayoutScreens)
            {
                InWindow = !o.Headless,
                PictureFolder = o.Headless ? null : o.LayoutPictures ?? "layout-check",
                PictureEveryLook = o.LayoutAllPictures,
            };
        }

        if (o.Fuzz is int seed)
        {
            return new Fuzzer(seed, o.Frames ?? o.FuzzFrames, output);
        }

        if (o.Autoplay)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // a --map file is one level: play it (retrying as a player would) and stop, unless asked for more
            var levels = o.Levels ?? (o.MapFile is not null ? 1 : null);
            var player = new AutoPlayer(levels, takeVideoRewards: o.AdMode == "instant", output, () => clock.Elapsed.TotalSeconds)
            {
                HoldOn = o.HoldOn,
                Hold = WaitForInputToEnd,
            };
            return o.KillCamReport ? new KillCamCheck(player, output) : player;
        }

        return null;
    }

    /// <summary>Held for a kill from outside: the game goes on to quit only when its input ends (the run
    /// that started it closed it, or died), so a held game never outlives its runner.</summary>
    private static void WaitForInputToEnd()
    {
        using var input = Console.OpenStandardInput();
        input.CopyTo(Stream.Null);
    }
}
