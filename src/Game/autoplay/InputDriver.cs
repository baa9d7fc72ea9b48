using TitanScope.Engine;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// Stands in for the player's mouse and keyboard. The host asks it for the frame's input just before each
/// tick, in place of reading the real devices, so everything it does reaches the game through the same
/// input path a player's hand does.
/// </summary>
public abstract class InputDriver
{
    /// <summary>Set when the driver has done what it was asked; the host then quits.</summary>
    public bool Finished { get; protected set; }

    /// <summary>The process exit code once finished: 0 for success.</summary>
    public int ExitCode { get; protected set; }

    /// <summary>Writes this frame's pointer and keys into <paramref name="engine"/>'s input.</summary>
    public abstract void BeforeTick(GameEngine engine);

    /// <summary>Looks at what the frame did (results, errors, soft-locks).</summary>
    public virtual void AfterTick(GameEngine engine)
    {
    }

    /// <summary>The host is stopping: print what the run found.</summary>
    public virtual void Finish(GameEngine engine)
    {
    }
}
