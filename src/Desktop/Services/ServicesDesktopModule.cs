using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Services;

namespace TitanScope.Desktop.Services;

/// <summary>
/// The desktop side of the platform services: with --debug-panel a vibration shows as a short kick of
/// the screen's edges (stronger for heavier requests) with a counter — a developer's stand-in for the
/// phone's buzz, never shown to players; registers the "ads-sample" scene.
/// </summary>
internal sealed class ServicesDesktopModule : IDesktopModule
{
    private const float KickSeconds = 0.16f;

    private float kickLeft;
    private float kickStrength;
    private double lastTime;

    public int Order => 200;

    public void Init(GameEngine engine)
    {
        AdsSampleScene.Register(engine);
        DesktopHaptics.Vibrated += OnVibrated;
    }

    private void OnVibrated(HapticImpactType type)
    {
        if (!ServiceOptions.Current.DebugPanel)
        {
            return;
        }

        kickLeft = KickSeconds;
        kickStrength = type switch
        {
            HapticImpactType.Heavy => 1f,
            HapticImpactType.Medium => 0.7f,
            _ => 0.45f,
        };
    }

    public void DrawScreen(GameEngine engine)
    {
        var now = Raylib.GetTime();
        // A step counts for at most 0.1 s, so after a stall a fresh 0.16 s kick still has 0.06 s
        // left and gets drawn at least once.
        var dt = (float)Math.Clamp(now - lastTime, 0, 0.1);
        // Stored before the early return, so idle time is not charged to the next kick.
        lastTime = now;
        if (kickLeft <= 0f)
        {
            return;
        }

        kickLeft -= dt;
        var t = Math.Clamp(kickLeft / KickSeconds, 0f, 1f) * kickStrength;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var thickness = 4f + (10f * t);
        var offset = (int)(6 * t * (((int)(now * 60) % 2 == 0) ? 1 : -1));
        var color = new Raylib_cs.Color(255, 220, 120, (int)(200 * t));
        Raylib.DrawRectangleLinesEx(new Rectangle(offset, 0, w, h), thickness, color);
        Raylib.DrawText($"vibration x{DesktopHaptics.Count}", w - 170 + offset, h - 28, 18, color);
    }

    public void Shutdown() => DesktopHaptics.Vibrated -= OnVibrated;
}
