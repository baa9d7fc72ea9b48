using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Creatures;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Panels;

namespace TitanScope.Game.Autoplay;

/// <summary>What a tour stops to look at.</summary>
public enum TourMomentKind
{
    /// <summary>The rifle is in the player's hands: the first picture the player sees of the fight.</summary>
    PlayBegins,

    /// <summary>A creature can be shot for the first time (near enough, inside the swing, in sight).</summary>
    Shootable,

    /// <summary>The camera rides the round that kills.</summary>
    KillCamera,
}

/// <summary>One moment of a level worth a picture; <see cref="Enemy"/> and <see cref="Zone"/> are set for a creature's moments.</summary>
public sealed record TourMoment(TourMomentKind Kind, string Level, int EnemyIndex, CharacterController? Enemy, PropGiantsBody? Zone, float Distance, double PlaySeconds);

/// <summary>
/// Plays the listed levels one after another without shooting (or with one shot each when asked),
/// and stops at the moments a picture of the fight should be judged by: when play begins, the first
/// frame each creature can be shot, and (firing) the kill camera. The host drains <see cref="Moments"/>
/// after each frame and renders them; a level is left when every creature was seen, the level ended,
/// or <see cref="LevelSeconds"/> of play passed.
/// </summary>
public sealed class LevelTour : InputDriver
{
    public const double LevelSeconds = 100;

    // the kill camera is given this long after the release to show the kill (the round flies in slow motion)
    private const double KillCameraSeconds = 40;

    // the plain way out of what opens over the home screen; the first start asks for a difficulty
    private static readonly ImmutableArray<string> PopupWays = [.. AutoPlayer.CloseNames, "btn_Normal"];

    private readonly IReadOnlyList<string> levels;
    private readonly bool fire;
    private readonly TextWriter output;
    private readonly Queue<TourMoment> moments = new();
    private readonly Dictionary<CharacterController, int> seen = [];
    private readonly List<CharacterController> enemies = [];
    private GameController? level;
    private int index = -1;
    private bool begun;
    private bool leaving;
    private double playStart;
    private double homeSince;
    private int tapFrames = -1;
    private Vector2 tapAt;
    private Shot? shot;
    private bool shotTaken;
    private bool hunting;

    public LevelTour(IReadOnlyList<string> levels, bool fire, TextWriter output)
    {
        this.levels = levels;
        this.fire = fire;
        this.output = output;
        Finished = levels.Count == 0;
        LevelMapChoice.ForcedKey = levels.Count > 0 ? levels[0] : null;
        index = 0;
    }

    /// <summary>Pictures to take of this frame, oldest first.</summary>
    public Queue<TourMoment> Moments => moments;

    /// <summary>The level being toured.</summary>
    public string Level => index >= 0 && index < levels.Count ? levels[index] : "";

    /// <summary>The creatures of the level in the map's order (the index a moment names).</summary>
    public IReadOnlyList<CharacterController> Enemies => enemies;

    /// <summary>Creatures of a finished level that never could be shot, with the level's key.</summary>
    public List<(string Level, int Index, CharacterController Enemy)> NeverShootable { get; } = [];

    public override void BeforeTick(GameEngine engine)
    {
        if (Finished)
            return;
        if (tapFrames >= 0)
        {
            StepTap(engine);
            return;
        }

        var game = GameController.Instance;
        if (game is null || game.IsDestroyed)
            return;
        if (game != level)
        {
            level = game;

            // each level plays out the same way on every tour, so two reports compare like with like
            GameRandom.Seed(LevelSeed(Level));
            begun = false;
            leaving = false;
            shot = null;
            shotTaken = false;
            hunting = false;
            seen.Clear();
            enemies.Clear();
            homeSince = engine.Clock.UnscaledTime;
        }

        if (leaving)
            return;

        if (game.sHomePanel is HomePanel home && !game.b_GameEnd)
        {
            if (!TryTap(engine, home.btn_StartGame) && !TryTap(engine, home.btn_ReadyGame) && engine.Clock.UnscaledTime - homeSince > 1)
            {
                if (UiProbe.FindReachable(engine, PopupWays) is { } close)
                    TryTap(engine, close);
            }

            return;
        }

        if (game.playerView is not { } view || game.sMapController is not { } map)
            return;

        if (!begun)
        {
            if (!view.b_InGame || !view.CanTouch)
                return;
            begun = true;
            playStart = engine.Clock.Time;
            enemies.AddRange(map.Enemies);
            moments.Enqueue(new TourMoment(TourMomentKind.PlayBegins, Level, -1, null, null, 0, 0));
        }

        var playSeconds = engine.Clock.Time - playStart;

        // the frame after the last picture: the pictures of this level were taken after the last tick
        if (shot is null && (game.b_GameEnd || playSeconds > LevelSeconds || (!fire && enemies.Count > 0 && seen.Count == enemies.Count) || (fire && shotTaken)))
        {
            Leave(game);
            return;
        }

        if (shot is null)
        {
            for (var i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (seen.ContainsKey(e) || Sightline.ShootableZone(view, e) is not { } zone)
                    continue;
                seen[e] = i;
                var distance = view.tran_Muzzle is { } m ? Vector3.Distance(m.Position, zone.Transform.Position) : 0;
                moments.Enqueue(new TourMoment(TourMomentKind.Shootable, Level, i, e, zone, distance, playSeconds));
                if (fire && shot is null)
                    shot = new Shot(i, e);
            }
        }

        if (fire && hunting && shot is null)
            shot = NextTarget(view);
        if (shot is not null)
            Fire(engine, view, playSeconds);
    }

    public override void Finish(GameEngine engine) => LevelMapChoice.ForcedKey = null;

    /// <summary>The firing tour: hold the scope up on the creature, let go, and wait for the kill camera.</summary>
    private void Fire(GameEngine engine, PlayerView view, double playSeconds)
    {
        var s = shot!;
        if (s.ReleasedAt is double released)
        {
            var follow = view.en_CameraState == CameraState.Follow;
            var replay = view.GetComponent<KillCamReplay>() is { IsPlaying: true };
            if (follow || replay)
                s.CameraSince ??= engine.Clock.UnscaledTime;

            // the kill itself, or the round well on its way to it
            if ((follow || replay) && !s.Taken && (s.Enemy.b_IsDie || engine.Clock.UnscaledTime - s.CameraSince > 1.5))
            {
                s.Taken = true;
                moments.Enqueue(new TourMoment(TourMomentKind.KillCamera, Level, s.Index, s.Enemy, null, 0, playSeconds));
            }

            if (s.Taken || engine.Clock.UnscaledTime - released > KillCameraSeconds)
            {
                if (!s.Taken)
                    output.WriteLine($"{Level}: no kill-camera picture (creature {s.Index} did not die)");
                shot = null;
                shotTaken = true;
            }
            else if (!follow && !replay && view.CanTouch && engine.Clock.UnscaledTime - released > 0.5)
            {
                // it took the round and lives, or it died without the kill camera (the camera rides the
                // round that decides the level): the next round, at the next creature when this one fell
                s.ReleasedAt = null;
                s.PressedAt = null;
                if (s.Enemy.b_IsDie)
                {
                    shot = null;
                    hunting = true;
                }
            }

            return;
        }

        var zone = Sightline.ShootableZone(view, s.Enemy);
        if (s.Enemy.b_IsDie || zone is null)
        {
            engine.Input.SetButton(0, false);
            output.WriteLine($"{Level}: creature {s.Index} went out of the rifle's reach before the shot");
            shot = null;
            return;
        }

        // the head when the rifle sees it: the shot that shows the kill camera best
        var aimZone = s.Enemy.s_PropGiantsBody.FirstOrDefault(z => z.en_BodyPart is BodyPart.Head && !z.b_Destroy && Sightline.Reaches(view, z)) ?? zone;
        if (s.PressedAt is not double pressed)
        {
            if (!view.CanTouch || view.sTouchPanel is not TouchController panel || AutoPlayer.BarePoint(engine, panel) is not { } bare)
                return;
            s.PressedAt = engine.Clock.UnscaledTime;
            s.FirstPress = s.PressedAt;
            engine.Input.SetPointer(bare);
            engine.Input.SetButton(0, true);
            return;
        }

        if (!view.b_OnTouch && engine.Clock.UnscaledTime - pressed > 0.5)
        {
            // the press did not take (a panel still opening over the rifle): let go and press again
            engine.Input.SetButton(0, false);
            s.PressedAt = null;
            return;
        }

        if (engine.Clock.UnscaledTime - s.FirstPress!.Value > 10)
        {
            engine.Input.SetButton(0, false);
            output.WriteLine($"{Level}: the scope never came up for the shot at creature {s.Index}");
            shot = null;
            shotTaken = true;
            return;
        }

        view.AimAt(aimZone.Transform.Position);
        if (view.b_CanShoting)
        {
            engine.Input.SetButton(0, false);
            s.ReleasedAt = engine.Clock.UnscaledTime;
        }
    }

    private Shot? NextTarget(PlayerView view)
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            if (!enemies[i].b_IsDie && Sightline.ShootableZone(view, enemies[i]) is not null)
                return new Shot(i, enemies[i]);
        }

        return null;
    }

    /// <summary>A seed of the level's key that is the same in every process.</summary>
    public static int LevelSeed(string key)
    {
        var h = 17;
        foreach (var c in key)
            h = unchecked((h * 31) + c);
        return h & 0x7FFFFFFF;
    }

    private void Leave(GameController game)
    {
        leaving = true;
        foreach (var e in enemies)
        {
            if (!seen.ContainsKey(e))
                NeverShootable.Add((Level, enemies.IndexOf(e), e));
        }

        index++;
        if (index >= levels.Count)
        {
            Finished = true;
            return;
        }

        LevelMapChoice.ForcedKey = levels[index];
        game.RestGame();
    }

    private bool TryTap(GameEngine engine, Engine.UI.Selectable? control)
    {
        if (control is null || !UiProbe.IsReachable(engine, control))
            return false;
        tapAt = UiProbe.Centre(control);
        tapFrames = 0;
        StepTap(engine);
        homeSince = engine.Clock.UnscaledTime;
        return true;
    }

    // a press held two frames, then let go: a press and release inside one frame can be missed
    private void StepTap(GameEngine engine)
    {
        engine.Input.SetPointer(tapAt);
        engine.Input.SetButton(0, tapFrames < 2);
        tapFrames = tapFrames >= 3 ? -1 : tapFrames + 1;
    }

    private sealed class Shot(int index, CharacterController enemy)
    {
        public int Index { get; } = index;

        public CharacterController Enemy { get; } = enemy;

        public double? PressedAt { get; set; }

        public double? FirstPress { get; set; }

        public double? CameraSince { get; set; }

        public double? ReleasedAt { get; set; }

        public bool Taken { get; set; }
    }
}
