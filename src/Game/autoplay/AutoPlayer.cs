using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Results;
using TitanScope.Game.Services;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// Plays the game as a player would, through the pointer alone: presses start, waits out the intro,
/// picks a living enemy, aims at a hit zone (the head where it can), fires, takes the reward on the result
/// screen and goes on to the next level. It reads the screen and the world to decide — as a player's eyes
/// do — and acts only with presses, drags and releases on the real panels.
/// Prints one line per finished level and a summary at the end.
/// </summary>
public sealed class AutoPlayer : InputDriver
{
    /// <summary>A level that has not ended after this much game time is given up with the restart button.</summary>
    public const double GiveUpSeconds = 300;

    // the way out of every pop-up the game shows, taking what it gives first: a new weapon whose fragments
    // are complete, the day's sign-in, gold (names compare without case)
    internal static readonly ImmutableArray<string> CloseNames = ["btn_GetWeapon", "btn_Can", "btn_Get", "btn_received", "btn_Claim", "btn_ok", "btn_Close", "btn_CloseRpg", "btn_No", "btn_Back", "btn_Continue"];

    // the video way, with --ad-mode instant
    private static readonly ImmutableArray<string> VideoNames = ["btn_Ads", "btn_adsget", "btn_ad", "btn_adRpg"];

    private readonly int? levelLimit;
    private readonly bool takeVideoRewards;
    private readonly TextWriter output;
    private readonly Func<double> wallSeconds;
    private readonly double wallStart;
    private readonly Pointer pointer = new();
    private readonly HashSet<string> ownedWeapons = new(StringComparer.Ordinal);
    private readonly ScreenLine screens;

    private readonly CampaignLog campaign = new();
    private readonly Watchdog watchdog = new();

    private GameController? level;
    private int levelStartFrame;
    private double levelStartTime;
    private int shots;
    private bool ended;
    private bool won;
    private int kills;
    private string mapKey = "?";
    private Kit? kit;
    private long peakManaged;
    private double idleSince;
    private Aim? aim;
    private double simulatedSeconds;

    public AutoPlayer(int? levels, bool takeVideoRewards, TextWriter output, Func<double> wallSeconds)
    {
        levelLimit = levels;
        this.takeVideoRewards = takeVideoRewards;
        this.output = output;
        screens = new ScreenLine(output);
        this.wallSeconds = wallSeconds;
        wallStart = wallSeconds();
    }

    /// <summary>Levels finished so far (won, or lost <see cref="CampaignLog.MaxTries"/> times).</summary>
    public int Levels => campaign.Levels;

    /// <summary>
    /// A screen ("win", "lose", "coins", as the screen lines name them) at which the game stops dead the
    /// moment it shows, its line printed: <see cref="Hold"/> runs then, and the game quits when it returns.
    /// A run that kills the game from outside so lands on that screen, however late it hears of it.
    /// </summary>
    public string? HoldOn { get; init; }

    /// <summary>Blocks while the game is held on <see cref="HoldOn"/> (the desktop waits for its input to end).</summary>
    public Action Hold { get; init; } = () => { };

    /// <summary>Raised with each finished level's line (soak and balance runs listen).</summary>
    public event Action<string>? LevelFinished;

    public override void BeforeTick(GameEngine engine)
    {
        if (engine.WallTime is not SimulatedWallClock)
        {
            // earnings and countdowns follow the game's own time, so a seed replays the same however fast it runs
            engine.WallTime = new SimulatedWallClock(engine, WallClock.UtcNow.AddSeconds(-engine.Clock.UnscaledTime));
        }

        simulatedSeconds += engine.Clock.UnscaledDeltaTime;
        if (pointer.Busy)
        {
            pointer.Step(engine);
            return;
        }

        var game = GameController.Instance;
        if (game is null || game.IsDestroyed)
            return;

        if (game != level)
            BeginLevel(engine, game);

        if (!ended && game.b_GameEnd)
            EndLevel(engine, game);

        if (ended)
        {
            PlayResult(engine, game);
            return;
        }

        if (game.sHomePanel is HomePanel home && !game.b_GameEnd)
        {
            // between levels: spend the gold as a careful player does, then start
            if ((Shopping.NextPurchase(engine, Money.Gold()) is { } buy && Press(engine, buy))
                || Press(engine, home.btn_StartGame) || Press(engine, home.btn_ReadyGame) || CloseAnyPopup(engine))
                return;
            watchdog.Waiting(engine, "nothing to press on the home screen");
        }

        if (game.playerView is { } view && game.sMapController is { } map && view.b_InGame)
        {
            kit ??= Kit.Now(map.Enemies.Select(e => e.f_MaxHp > 0 ? e.f_MaxHp : e.f_Hp).DefaultIfEmpty(0).Max());
            if (engine.Clock.Time - levelStartTime > GiveUpSeconds && game.sGamePanel is GamePanel panel && Press(engine, panel.btn_rest))
            {
                // given up: counts as a lost attempt
                ended = true;
                won = false;
                mapKey = game.temp_map?.key ?? "?";
                kills = map.Enemies.Count(e => e.b_IsDie);
                return;
            }

            if (aim is null && FreeRockets(engine, game))
                return;
            PlayShot(engine, view, map);
            return;
        }

        // something else is on top (a gift, a sign-in, an offer): close it the way a player would
        if (engine.Clock.UnscaledTime - idleSince > 2 && CloseAnyPopup(engine))
            idleSince = engine.Clock.UnscaledTime;
    }

    public override void AfterTick(GameEngine engine)
    {
        if (screens.After(engine) is { } shown && shown == HoldOn)
        {
            Hold();
            Finished = true;
            return;
        }

        // a stretch of a minute in which the player could do nothing: say what held it, once
        if (watchdog.Report(engine) is { } stuck)
        {
            var controls = UiProbe.ReachableControls(engine).Select(c => c.GameObject.Name);
            var panels = engine.Scenes.FindObjectsOfType<UITool>().Select(p => p.GameObject.Name).Distinct();
            output.WriteLine(FormattableString.Invariant(
                $"autoplay: {stuck} for 60 s (level {campaign.Levels + 1} {mapKey}, try {campaign.Tries + 1}); reachable [{string.Join(", ", controls)}]; panels [{string.Join(", ", panels)}]"));
        }

        if (engine.Clock.FrameCount % 120 == 0)
            peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));
    }

    public override void Finish(GameEngine engine)
    {
        var wall = wallSeconds() - wallStart;
        output.WriteLine(FormattableString.Invariant(
            $"summary levels={campaign.Levels} wins={campaign.Wins} losses={campaign.Levels - campaign.Wins} {campaign.Summary(levelLimit)} wall={wall:0.0}s simulated={simulatedSeconds:0.0}s speed={(wall > 0 ? simulatedSeconds / wall : 0):0.0}x real time peak_managed={Math.Max(peakManaged, GC.GetTotalMemory(false)) / (1024.0 * 1024.0):0.0}MB"));
    }

    private void BeginLevel(GameEngine engine, GameController game)
    {
        if (level is not null && ended)
            ReportAttempt(engine);
        level = game;
        levelStartFrame = engine.Clock.FrameCount;
        levelStartTime = engine.Clock.Time;
        shots = 0;
        ended = false;
        won = false;
        kills = 0;
        aim = null;
        kit = null;
        mapKey = game.temp_map?.key ?? "?";
        if (ownedWeapons.Count == 0)
            ownedWeapons.UnionWith(OwnedWeapons());
        if (levelLimit is int limit && campaign.Levels >= limit)
            Finished = true;
    }

    private void EndLevel(GameEngine engine, GameController game)
    {
        ended = true;
        mapKey = game.temp_map?.key ?? "?";
        if (aim is not null)
        {
            engine.Input.SetButton(0, false);
            aim = null;
        }

        var map = game.sMapController;
        kills = map?.Enemies.Count(e => e.b_IsDie) ?? 0;
        won = map is not null && map.i_EnemyCount <= 0;
    }

    private void ReportAttempt(GameEngine engine)
    {
        var line = campaign.Attempt(new Attempt(mapKey, won, shots, kills, engine.Clock.FrameCount - levelStartFrame, kit ?? Kit.Now(0)));
        if (line is null)
            return;
        output.WriteLine(line);
        foreach (var w in OwnedWeapons())
        {
            if (ownedWeapons.Add(w))
                output.WriteLine(FormattableString.Invariant($"unlock level={campaign.Levels} weapon={w}"));
        }

        LevelFinished?.Invoke(line);
        peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));
    }

    private void PlayResult(GameEngine engine, GameController game)
    {
        if (game.sWinPanel is WinPanel win)
        {
            // a player collects the reward (it also pays the weapon's fragments) before going on
            if ((takeVideoRewards && PressNamed(engine, win, "btn_Ads")) || Press(engine, win.btn_Get) || Press(engine, win.btn_Next))
                return;
        }
        else if (game.sLosePanel is LosePanel lose)
        {
            // a player retries; the retry first offers the rocket launcher, which without a video is declined
            if ((takeVideoRewards && PressNamed(engine, lose, "btn_adRpg")) || Press(engine, lose.btn_Reset) || PressNamed(engine, lose, "btn_CloseRpg"))
                return;
        }

        if (engine.Clock.UnscaledTime - idleSince > 2 && CloseAnyPopup(engine))
            idleSince = engine.Clock.UnscaledTime;
        watchdog.Waiting(engine, "nothing to press on the result screen");
    }

    /// <summary>The rocket launcher is free while its first-time guide is on: load it, as the hand on
    /// the button asks (with videos allowed, a full charge is loaded too).</summary>
    private bool FreeRockets(GameEngine engine, GameController game)
    {
        if (game.sGamePanel is null || engine.Scenes.FindObjectsOfType<RPGButton>().FirstOrDefault() is not { } rpg)
            return false;
        if (rpg.IsLoaded || rpg.btn_Self is not { } button || !UiProbe.IsReachable(engine, button))
            return false;
        var free = NuvoManager.instance.IsGuideRpg || (takeVideoRewards && RPGButton.Charge >= RPGButton.FullCharge);
        return free && Press(engine, button);
    }

    private void PlayShot(GameEngine engine, PlayerView view, MapController map)
    {
        if (aim is null)
        {
            if (!view.CanTouch || view.sTouchPanel is not TouchController panel)
            {
                watchdog.Waiting(engine, "the rifle takes no press (reloading or locked)");
                return;
            }

            var target = PickTarget(map, view);
            if (target is null)
            {
                watchdog.Waiting(engine, "no enemy in reach");
                return;
            }

            var press = BarePoint(engine, panel);
            if (press is null)
            {
                // a pop-up lies over the aiming panel: close it, as a player would before aiming
                if (engine.Clock.UnscaledTime - idleSince > 1 && CloseAnyPopup(engine))
                    idleSince = engine.Clock.UnscaledTime;
                else
                    watchdog.Waiting(engine, "the aiming panel is covered");
                return;
            }

            aim = new Aim(target, press.Value, engine.Clock.Time);
            engine.Input.SetPointer(press.Value);
            engine.Input.SetButton(0, true);
            return;
        }

        var a = aim;
        if (a.Zone.IsDestroyed || a.Zone.b_Destroy || a.Zone.sPropCharacter is not { b_IsDie: false })
        {
            // the target died or lost that part while we aimed: let go without firing if the scope is not up
            aim = null;
            engine.Input.SetButton(0, false);
            return;
        }

        if (view.sTouchPanel is not TouchController touch)
            return;

        // the panel turns finger travel into its aim point; steer the finger until that point sits on
        // the target, the way a player nudges the scope onto a head
        var wanted = touch.ScreenPointForAngle(view.AimAngleFor(a.Zone.Transform.Position));
        var gap = wanted - touch.StartScreenPoint;
        if (touch.b_CanDrag)
        {
            var gain = touch.DragGain;
            var step = gap / Vector2.Max(new Vector2(0.05f), gain);
            if (AimComfort.InvertVertical)
                step.Y = -step.Y;
            a.Finger += step * 0.6f;
        }

        engine.Input.SetPointer(a.Finger);
        var held = engine.Clock.Time - a.Since;
        if (!touch.b_Down && held > 0.3)
        {
            // the press did not take (a mask, a panel still opening): let go and press again
            engine.Input.SetButton(0, false);
            aim = null;
            return;
        }

        var error = MuzzleError(view, a.Zone.Transform.Position);
        var reach = view.AimAngleFor(a.Zone.Transform.Position);
        var inReach = MathF.Abs(reach.X) <= 1f && MathF.Abs(reach.Y) <= 1f;
        if (!inReach && !view.b_CanShoting)
        {
            // it walked out of the rifle's swing before the scope came up: let go, no round spent
            engine.Input.SetButton(0, false);
            aim = null;
            return;
        }

        if (view.b_CanShoting && inReach && ((gap.Length() < 1.5f && error < 0.2f) || held > 4.0))
        {
            engine.Input.SetButton(0, false);
            shots++;
            watchdog.Acted();
            aim = null;
        }
        else if (held > 10)
        {
            // the scope never came up (input locked): let go and try again later
            engine.Input.SetButton(0, false);
            aim = null;
        }
    }

    /// <summary>Degrees between where the rifle points and the target.</summary>
    private static float MuzzleError(PlayerView view, Vector3 target)
    {
        if (view.tran_Muzzle is not { } m)
            return 0;
        var to = Vector3.Normalize(target - m.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, m.Forward), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>The hit zone to shoot: a living enemy's head where it has one, else its trunk, else any
    /// whole limb — a zone within the rifle's swing (a giant's feet may be below it while its head is not),
    /// and one the rifle can see first (a tower in the way takes the round).</summary>
    private static PropGiantsBody? PickTarget(MapController map, PlayerView view)
    {
        PropGiantsBody? hidden = null;
        foreach (var enemy in map.Enemies)
        {
            if (enemy.b_IsDie || enemy.IsDestroyed || !enemy.GameObject.ActiveInHierarchy)
                continue;

            var zones = enemy.s_PropGiantsBody
                .Where(z => !z.IsDestroyed && !z.b_Destroy && !z.b_Stump && z.GameObject.ActiveInHierarchy && InSwing(view, z.Transform.Position))
                .OrderBy(z => z.en_BodyPart switch { BodyPart.Head or BodyPart.Eye => 0, BodyPart.Body => 1, _ => 2 });
            foreach (var zone in zones)
            {
                if (Sightline.Reaches(view, zone))
                    return zone;
                hidden ??= zone;
            }
        }

        return hidden;
    }

    // a little inside the swing's edge, so the scope comes up on the zone before it walks out
    private static bool InSwing(PlayerView view, Vector3 point) => Sightline.InSwing(view, point, 0.98f);

    /// <summary>A point on the aiming panel with nothing drawn over it (a press there aims).</summary>
    internal static Vector2? BarePoint(GameEngine engine, TouchController panel)
    {
        var events = engine.GetSystem<EventSystem>();
        for (var gy = 0; gy < 5; gy++)
        {
            for (var gx = 0; gx < 5; gx++)
            {
                var p = new Vector2(engine.ScreenWidth * (0.5f + ((gx - 2) * 0.12f)), engine.ScreenHeight * (0.5f + ((gy - 2) * 0.12f)));
                var under = events.RaycastAll(p);
                if (under.Count == 1 && under[0].GameObject == panel.GameObject)
                    return p;
            }
        }

        return null;
    }

    private bool Press(GameEngine engine, Selectable? control)
    {
        if (control is null || !UiProbe.IsReachable(engine, control))
            return false;
        pointer.Tap(UiProbe.Centre(control));
        watchdog.Acted();
        pointer.Step(engine);
        idleSince = engine.Clock.UnscaledTime;
        return true;
    }

    /// <summary>Presses the control named <paramref name="name"/> inside <paramref name="panel"/>, if a press would reach it.</summary>
    private bool PressNamed(GameEngine engine, GameBehaviour panel, string name) =>
        panel.Transform.FindDeep(name)?.GameObject.GetComponent<Selectable>() is { } c && Press(engine, c);

    private bool CloseAnyPopup(GameEngine engine) =>
        (takeVideoRewards && UiProbe.FindReachable(engine, VideoNames) is { } v && Press(engine, v))
        || (UiProbe.FindReachable(engine, CloseNames) is { } c && Press(engine, c))
        || FollowGuide(engine);

    /// <summary>A guide leaves one control that takes a press (the one it points at): press it, as
    /// the player is asked to.</summary>
    private bool FollowGuide(GameEngine engine)
    {
        var controls = UiProbe.ReachableControls(engine);
        return controls.Count == 1 && Press(engine, controls[0]);
    }

    private static IEnumerable<string> OwnedWeapons()
    {
        foreach (var w in GameManager.WeaponTemp)
        {
            if (Archives.IsHaveArchive(ArchivesType.Weapon, w.key))
                yield return w.key;
        }
    }

    private sealed class Aim(PropGiantsBody zone, Vector2 press, double since)
    {
        public PropGiantsBody Zone { get; } = zone;

        public Vector2 Finger { get; set; } = press;

        public double Since { get; } = since;
    }

    /// <summary>A tap spread over frames: press, hold two frames (a press and release in one frame can be
    /// missed), release, one quiet frame.</summary>
    private sealed class Pointer
    {
        private Vector2 at;
        private int step = -1;

        public bool Busy => step >= 0;

        public void Tap(Vector2 position)
        {
            at = position;
            step = 0;
        }

        public void Step(GameEngine engine)
        {
            var input = engine.Input;
            input.SetPointer(at);
            switch (step)
            {
                case 0:
                case 1:
                    input.SetButton(0, true);
                    step++;
                    break;
                case 2:
                case 3:
                    input.SetButton(0, false);
                    step++;
                    break;
                default:
                    step = -1;
                    break;
            }
        }
    }
}
