using System.Diagnostics;
using TitanScope.Engine;
using TitanScope.Game.Autoplay;

namespace TitanScope.Desktop;

/// <summary>
/// Measures start-up as a player feels it: from the moment the process began to the first frame, and to
/// the first frame on which a press would reach a control (the home screen is interactive). Prints one
/// line, "startup first-frame=… interactive=…" in milliseconds, and quits.
/// </summary>
internal sealed class StartupProbe(TextWriter output) : InputDriver
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private double firstFrame = -1;

    public override void BeforeTick(GameEngine engine)
    {
    }

    public override void AfterTick(GameEngine engine)
    {
        var sinceStart = (DateTime.UtcNow - processStart).TotalMilliseconds;
        if (firstFrame < 0)
        {
            firstFrame = sinceStart;
        }

        if (Fuzzer.SomeControlAnswers(engine) && engine.Clock.FrameCount > 1)
        {
            output.WriteLine(FormattableString.Invariant($"startup first-frame={firstFrame:0} interactive={sinceStart:0} frames={engine.Clock.FrameCount}"));
            Finished = true;
        }
        else if (engine.Clock.UnscaledTime > 60)
        {
            output.WriteLine(FormattableString.Invariant($"startup first-frame={firstFrame:0} interactive=never frames={engine.Clock.FrameCount}"));
            ExitCode = 1;
            Finished = true;
        }
    }
}
