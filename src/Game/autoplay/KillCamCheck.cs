using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Combat;
using TitanScope.Game.Flow;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// The self-player with a judge of the kill cameras: after each followed kill it presses R for the
/// replay (as a player would), and every frame a kill camera is on it asks whether the picture shows
/// the creature the shot was for — its centre in the middle 60 % of the frame and nothing solid in
/// the way. At the end it prints the share of such frames, over all kills and for the worst ones.
/// </summary>
public sealed class KillCamCheck(AutoPlayer player, TextWriter output) : InputDriver
{
    /// <summary>How long a finished kill waits for its replay before the check lets play go on (unscaled seconds).</summary>
    public const double ReplayWaitSeconds = 3;

    private readonly List<Kill> kills = [];
    private ShotRecord? waiting;
    private double waitingSince;
    private bool pressingReplay;
    private int levelNumber = 1;

    /// <summary>Frames a kill camera was on, over the run.</summary>
    public int Frames => kills.Sum(k => k.Follow.Frames + k.Replay.Frames);

    /// <summary>Of those, the frames that showed the target.</summary>
    public int Shown => kills.Sum(k => k.Follow.Shown + k.Replay.Shown);

    /// <summary>The share of kill-camera frames that showed the target (1 when there were none).</summary>
    public double Share => Frames == 0 ? 1 : Shown / (double)Frames;

    /// <summary>Followed kills seen.</summary>
    public int Kills => kills.Count;

    public override void BeforeTick(GameEngine engine)
    {
        if (pressingReplay)
        {
            engine.Input.SetKey(Key.R, false);
            pressingReplay = false;
        }

        if (GameController.Instance is not { IsDestroyed: false } game || game.playerView is not { } view || view.GetComponent<KillCamReplay>() is not { } replay)
        {
            player.BeforeTick(engine);
            return;
        }

        if (replay.IsPlaying)
        {
            // the game stands still while the replay runs: nothing for the hands to do
            return;
        }

        if (view.LastKillShot is { } shot && shot != waiting && kills.Count > 0 && kills[^1].Shot == shot && !kills[^1].Replayed)
        {
            waiting = shot;
            waitingSince = engine.Clock.UnscaledTime;
        }

        if (waiting is not null && view.en_CameraState == CameraState.Main)
        {
            if (replay.CanPlay)
            {
                engine.Input.SetKey(Key.R, true);
                pressingReplay = true;
                kills[^1].Replayed = true;
                waiting = null;
                return;
            }

            if (engine.Clock.UnscaledTime - waitingSince < ReplayWaitSeconds)
            {
                return;
            }

            waiting = null;
        }

        player.BeforeTick(engine);
    }

    public override void AfterTick(GameEngine engine)
    {
        player.AfterTick(engine);
        Finished = player.Finished;
        ExitCode = player.ExitCode;
        levelNumber = player.Levels + 1;
        if (GameController.Instance is not { IsDestroyed: false } game || game.playerView is not { } view)
        {
            return;
        }

        if (view.GetComponent<KillCamReplay>() is { IsPlaying: true, ReplayCamera: { Enabled: true } cam, Playing: { } replayed } replay)
        {
            Judge(KillOf(replayed).Replay, cam, replayed.TargetPoint ?? replayed.End, replay.SeesThrough);
            return;
        }

        if (view.sCameraMove is { } follow && follow.GameObject.ActiveInHierarchy && follow.GetComponent<Camera>() is { Enabled: true } followCam
            && view.LastKillShot is { } shot && follow.Target is not null)
        {
            var live = shot.Target is { } t && t.GameObject.Exists() && t.GameObject.ActiveInHierarchy ? t.Position : (Vector3?)null;
            Judge(KillOf(shot).Follow, followCam, live ?? shot.TargetPoint ?? shot.End, follow.SeesThrough);
        }
    }

    public override void Finish(GameEngine engine)
    {
        player.Finish(engine);
        output.WriteLine(Report());
    }

    /// <summary>The run's figures: the share over every kill, each camera's, and the worst kills.</summary>
    public string Report()
    {
        var follow = (Frames: kills.Sum(k => k.Follow.Frames), Shown: kills.Sum(k => k.Follow.Shown));
        var replay = (Frames: kills.Sum(k => k.Replay.Frames), Shown: kills.Sum(k => k.Replay.Shown));
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"killcam kills={Kills} frames={Frames} shown={Shown} share={Share:P1} follow={follow.Shown}/{follow.Frames} replay={replay.Shown}/{replay.Frames}"),
        };
        foreach (var k in kills.Where(k => k.Frames > 0).OrderBy(k => k.Share).Take(5))
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"killcam worst level={k.Level} shot at {k.Shot.FiredAt:0.0}s share={k.Share:P0} follow={k.Follow.Shown}/{k.Follow.Frames} replay={k.Replay.Shown}/{k.Replay.Frames} distance={k.Distance:0}m"));
        }

        return string.Join(Environment.NewLine, lines);
    }

    private Kill KillOf(ShotRecord shot)
    {
        var kill = kills.FindLast(k => k.Shot == shot);
        if (kill is null)
        {
            var at = shot.TargetPoint ?? shot.End;
            kill = new Kill(shot, levelNumber, Vector3.Distance(shot.Origin, at));
            kills.Add(kill);
        }

        return kill;
    }

    private static void Judge(Tally tally, Camera cam, Vector3 target, Func<Core.PropController, bool> seenThrough)
    {
        tally.Frames++;
        if (KillCamFraming.Shows(cam, target, seenThrough))
        {
            tally.Shown++;
        }
    }

    private sealed class Tally
    {
        public int Frames { get; set; }

        public int Shown { get; set; }
    }

    private sealed class Kill(ShotRecord shot, int level, float distance)
    {
        public ShotRecord Shot { get; } = shot;

        public int Level { get; } = level;

        public float Distance { get; } = distance;

        public Tally Follow { get; } = new();

        public Tally Replay { get; } = new();

        public bool Replayed { get; set; }

        public int Frames => Follow.Frames + Replay.Frames;

        public double Share => Frames == 0 ? 1 : (Follow.Shown + Replay.Shown) / (double)Frames;
    }
}
