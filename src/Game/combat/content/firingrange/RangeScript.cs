/*
 * Plays one moment of the range as a small state machine stepped by Update. Stage 0 touches down,
 * stage 1 aims and fires, stage 2 waits for the picture to hold, and stage 3 runs the kill replay;
 * 99 matches no case and so ends the script. Start hooks the PlayerView on the same object, whose
 * shot event supplies the bullet that stage 2 watches. Free play bypasses the stages and only
 * reads keys.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat.Bullets;
using TitanScope.Game.Data;

namespace TitanScope.Game.Combat.Content.FiringRange;

/// <summary>
/// Drives the shooting range: puts the rig in play, offers the weapon keys, and for the scripted
/// moments raises the scope, aims, fires and holds the picture at the moment worth a screenshot.
/// </summary>
public sealed class RangeScript : GameBehaviour
{
    public enum Moment
    {
        FreePlay,
        Scope,
        Follow,
        Rocket,
        Replay,
        Charge,
    }

    /// <summary>
    /// Set this and target before Start runs, since Start already prepares the shot from them.
    /// </summary>
    public Moment moment;
    public RangeDummy? target;

    private PlayerView? view;
    private float clock;
    private int stage;
    private BulletController? bullet;
    /// <summary>
    /// Where the bullet was when the shot event came, kept because the bullet itself moves on.
    /// </summary>
    private Vector3 fireOrigin;

    private static readonly ImmutableArray<string> WeaponKeys = ["98k", "awm", "m24", "svd", "mk14", "qbu", "m200", "barrett", "vss", "rail"];

    protected override void Start()
    {
        view = GetComponent<PlayerView>();
        if (view is null)
        {
            return;
        }

        view.b_InGame = true;
        view.ED_OnShotGetBullet += b =>
        {
            bullet = b;
            fireOrigin = b.Transform.Position;
        };
        if (moment == Moment.Charge)
        {
            // Has to be in use before stage 1 fires; its row in BulletContent has a delay of 2.
            Archives.UseArchiveItem(ArchivesType.Bullet, "bullet_special");
        }

        // The pattern's "or" binds tighter than &&, so the null check covers all three moments.
        if (moment is Moment.Follow or Moment.Replay or Moment.Charge && target is not null)
        {
            // one round through the head finishes it: the kill-shot path
            target.f_Hp = 60;
        }
    }

    protected override void Update()
    {
        if (view is null)
        {
            return;
        }

        // Unscaled, so the script keeps its pace when the time scale is slowed or set to zero.
        clock += Time.UnscaledDeltaTime;
        if (moment == Moment.FreePlay)
        {
            WeaponKeysInput();
            return;
        }

        var head = target?.Transform.Find("Head")?.Position ?? Vector3.Zero;
        // The rocket goes for the body, a far larger box than the head.
        var aim = moment == Moment.Rocket ? target?.Transform.Find("Body")?.Position ?? head : head;
        switch (stage)
        {
            case 0 when clock > 0.8f:
                view.OnTouchDown(Vector2.Zero, Vector2.Zero);
                stage++;
                break;
            case 1 when clock > 1.4f:
                // The scope picture aims 1.2 m low: on the 18 m giant that is 13.8, just inside
                // the head's lower edge at 13.7.
                view.AimAt(aim + new Vector3(0f, moment == Moment.Scope ? -1.2f : 0f, 0f));
                if (moment == Moment.Scope)
                {
                    // hold the raised scope with the sight on the giant
                    stage = 99;
                    break;
                }

                view.FireNow();
                stage++;
                break;
            case 2:
                HoldWhenWorthIt(head);
                break;
            case 3 when view.GetComponent<KillCamReplay>() is { } replay:
                // Starts the replay once, and only after the view is back on the main camera at
                // normal speed. A later frame finds it playing, steps it on and sets Hold, which
                // keeps this branch from stepping again.
                if (!replay.IsPlaying && replay.Played == 0 && view.en_CameraState == CameraState.Main && Time.TimeScale == 1f && view.CanTouch)
                {
                    replay.Play();
                }
                else if (replay.IsPlaying && !replay.Hold)
                {
                    // stop the replay half way: the picture holds
                    replay.Step(1.4f);
                    replay.Hold = true;
                }

                break;
        }
    }

    private void HoldWhenWorthIt(Vector3 head)
    {
        switch (moment)
        {
            // Holds once the round has covered 30% of the way, so 36 m for a head 120 m off.
            case Moment.Follow when bullet is { } b && Vector3.Distance(fireOrigin, b.Transform.Position) > Vector3.Distance(fireOrigin, head) * 0.3f:
            case Moment.Charge when bullet is { } c && c is BulletCommon { _inChange: true }:
                Time.TimeScale = 0f;
                stage = 99;
                break;
            case Moment.Rocket when bullet is BulletRPG { b_BulletDestroy: true }:
                // The clock, past 1.4 by now, is reused as a countdown. The first pass sets it to
                // -0.25, and time freezes when it climbs above -0.05, about 0.2 s later, giving
                // the blast time to open.
                if (clock > 0f)
                {
                    clock = -0.25f;
                }
                else if (clock > -0.05f)
                {
                    Time.TimeScale = 0f;
                    stage = 99;
                }

                break;
            case Moment.Replay when bullet is { b_BulletDestroy: true }:
                stage = 3;
                break;
        }
    }

    private void WeaponKeysInput()
    {
        for (var i = 0; i < WeaponKeys.Length; i++)
        {
            // Indexes 0 to 8 map to keys 1 to 9 and index 9 to key 0, so "98k" is on 1 and "rail"
            // on 0. An eleventh weapon would share key 0.
            var key = i < 9 ? Key.D1 + i : Key.D0;
            if (Input.GetKeyDown(key))
            {
                Archives.UseArchiveItem(ArchivesType.Weapon, WeaponKeys[i]);
                view!.LoadWeapon(true);
            }
        }

        if (Input.GetKeyDown(Key.F5))
        {
            Archives.AddArchiveCount(ArchivesType.RewardWeapons, PlayerView.RewardWeapon, 3, "null");
            view!.LoadWeapon(true);
        }
    }
}
