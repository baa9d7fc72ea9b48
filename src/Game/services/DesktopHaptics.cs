using TitanScope.Game.Data;


namespace TitanScope.Game.Services;

/// <summary>
/// Vibrations as the desktop host receives them: a counter and an event the host turns into a short
/// camera or HUD kick. Raised on the main thread; a failing listener never reaches the game.
/// </summary>
public static class DesktopHaptics
{
    /// <summary>Vibrations since start (or the last <see cref="Reset"/>).</summary>
    public static int Count { get; private set; }

    public static HapticImpactType LastType { get; private set; }

    /// <summary>Real time (seconds since start of the engine) of the last vibration.</summary>
    public static float LastTime { get; private set; } = float.NegativeInfinity;

    public static event Action<HapticImpactType>? Vibrated;

    public static void Vibrate(HapticImpactType type)
    {
        Count++;
        LastType = type;
        LastTime = TitanScope.Engine.GameEngine.Current is null ? 0f : TitanScope.Engine.Time.UnscaledNow;
        var handlers = Vibrated;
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
        Count = 0;
        LastTime = float.NegativeInfinity;
    }
}
