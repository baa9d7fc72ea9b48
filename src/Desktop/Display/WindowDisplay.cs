using System.Numerics;
using Raylib_cs;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Desktop.Display;

/// <summary>
/// Keeps the window as the player set it: windowed, borderless or fullscreen, vsync, the frame cap in
/// play, and the windowed size and place remembered in the save from one run to the next.
/// </summary>
internal sealed class WindowDisplay
{
    /// <summary>The rate the game asks for while a level plays; the player's frame cap replaces it.</summary>
    public const int PlayFrameRate = 60;

    public const string XKey = "Win-X";
    public const string YKey = "Win-Y";
    public const string WidthKey = "Win-Width";
    public const string HeightKey = "Win-Height";

    private WindowMode applied = WindowMode.Windowed;
    private bool vsync;

    /// <summary>The frame rate to hold: the player's cap while playing, the screens' own rate elsewhere (0 = none).</summary>
    public static int FrameRate(int requested)
    {
        if (requested != PlayFrameRate)
        {
            return requested;
        }

        var caps = PlayerOptions.FrameCapChoices;
        return caps[Math.Clamp(PlayerOptions.Choice(PlayerOptions.FrameCap), 0, caps.Count - 1)];
    }

    /// <summary>Puts the window where the player left it (unless --window asked for a size) and in their mode.</summary>
    public void Restore(DesktopOptions o)
    {
        if (!o.WindowGiven && GamePlayerPrefs.HasKey(WidthKey))
        {
            var w = Math.Clamp(GamePlayerPrefs.GetInt(WidthKey, o.Width), DesktopCommandLine.MinWindowSide, DesktopCommandLine.MaxWindowSide);
            var h = Math.Clamp(GamePlayerPrefs.GetInt(HeightKey, o.Height), DesktopCommandLine.MinWindowSide, DesktopCommandLine.MaxWindowSide);
            Raylib.SetWindowSize(w, h);
            if (GamePlayerPrefs.HasKey(XKey) && OnSomeMonitor(GamePlayerPrefs.GetInt(XKey), GamePlayerPrefs.GetInt(YKey)))
            {
                Raylib.SetWindowPosition(GamePlayerPrefs.GetInt(XKey), GamePlayerPrefs.GetInt(YKey));
            }
        }

        Follow();
    }

    /// <summary>Applies a mode or vsync the player changed; called every frame, cheap when nothing changed.</summary>
    public void Follow()
    {
        var mode = (WindowMode)PlayerOptions.Choice(PlayerOptions.WindowMode);
        if (mode != applied)
        {
            Leave(applied);
            Enter(mode);
            applied = mode;
        }

        var wantVsync = PlayerOptions.IsOn(PlayerOptions.VSync);
        if (wantVsync != vsync)
        {
            if (wantVsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            vsync = wantVsync;
        }
    }

    /// <summary>F11: between a window and borderless full screen, remembered like a choice on the settings page.</summary>
    public static void ToggleBorderless()
    {
        var mode = (WindowMode)PlayerOptions.Choice(PlayerOptions.WindowMode);
        PlayerOptions.Set(PlayerOptions.WindowMode, (int)(mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed));
    }

    /// <summary>Writes the windowed size and place into the save (at quit), so the next run opens there.</summary>
    public void Remember()
    {
        if (applied != WindowMode.Windowed || Raylib.IsWindowMinimized())
        {
            return;
        }

        var place = Raylib.GetWindowPosition();
        GamePlayerPrefs.SetInt(XKey, (int)place.X);
        GamePlayerPrefs.SetInt(YKey, (int)place.Y);
        GamePlayerPrefs.SetInt(WidthKey, Raylib.GetScreenWidth());
        GamePlayerPrefs.SetInt(HeightKey, Raylib.GetScreenHeight());
    }

    private static void Enter(WindowMode mode)
    {
        switch (mode)
        {
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
        }
    }

    private static void Leave(WindowMode mode)
    {
        switch (mode)
        {
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                Raylib.ToggleFullscreen();
                break;
        }
    }

    // a place on a monitor that was unplugged since would open the window out of sight
    private static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 at = Raylib.GetMonitorPosition(m);
            if (x >= at.X - 100 && y >= at.Y - 100 && x < at.X + Raylib.GetMonitorWidth(m) - 100 && y < at.Y + Raylib.GetMonitorHeight(m) - 100)
            {
                return true;
            }
        }

        return false;
    }
}
