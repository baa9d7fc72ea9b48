using TitanScope.Game.Core;
using TitanScope.Game.Data;


namespace TitanScope.Game.Services;

/// <summary>
/// Vibrations as the desktop host receives them: a counter and an event the host turns into a short
/// camera or HUD kick. Raised on the main thread; a failing listener never reaches the game.
/// </summary>
public static class DesktopHaptics
{
    /// <summary>Vibrations since start (or the last <see cref="Reset"/>).</summary>
    public static int Count => S.Count;

    public static HapticImpactType LastType => S.LastType;

    /// <summary>Real time (seconds since start of the engine) of the last vibration.</summary>
    public static float LastTime => S.LastTime;

    public static event Action<HapticImpactType>? Vibrated
    {
        add => S.Vibrated += value;
        remove => S.Vibrated -= value;
    }

    // the running game's vibrations
    private static Vibrations S => GameServices.State<Vibrations>();

    public static void Vibrate(HapticImpactType type)
    {
        var s = S;
        s.Count++;
        s.LastType = type;
        s.LastTime = TitanScope.Engine.GameEngine.Current is null ? 0f : TitanScope.Engine.Time.UnscaledNow;
        var handlers = s.Vibrated;
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<HapticImpactType>)d)(type);
            }
            catch (Exception ex)
            {
                TitanScope.Engine.Log.Exception(ex, "vibration listener");
            }
        }
    }

    public static void Reset()
    {
        var s = S;
        s.Count = 0;
        s.LastTime = float.NegativeInfinity;
    }

    private sealed class Vibrations
    {
        public int Count;
        public HapticImpactType LastType;
        public float LastTime = float.NegativeInfinity;
        public Action<HapticImpactType>? Vibrated;
    }
}
