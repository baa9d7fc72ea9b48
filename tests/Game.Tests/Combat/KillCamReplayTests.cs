/*
 * Kills a giant with a followed shot, then plays the kill again and checks that the game state is
 * untouched afterwards. KillOne must run before a replay is asked for, since R does nothing
 * without a kill; it returns once both the replay and the player's controls are available.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Content.FiringRange;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Tests.Combat;

public sealed class KillCamReplayTests : CombatFixture
{
    private KillCamReplay Replay => Rig.GetComponent<KillCamReplay>()!;

    private RangeDummy KillOne()
    {
        var holder = new GameObject("Level");
        // Switched off before the controller is added, so the component does not wake and only
        // serves as a reference for the view.
        holder.SetActive(false);
        View.gameController = holder.AddComponent<GameController>();
        var giant = Giant("Target", 70f, hp: 10);
        var shot = Fire(giant.Transform.Find("Head")!.Position);
        Assert.True(shot.Followed);
        Assert.True(Host.RunUntil(() => Replay.CanPlay && View.CanTouch, 3000), "play never settled after the kill");
        Assert.True(giant.b_IsDie);
        return giant;
    }

    [Fact]
    public void The_replay_shows_the_kill_from_another_camera_and_leaves_the_level_exactly_as_it_was()
    {
        var giant = KillOne();
        var other = Giant("Other", 110f, x: 20f);
        // Clock, physics time, positions, health, timers and camera are captured in one tuple, so
        // a single Equal compares them after the replay; the living second giant would show any
        // damage the replay dealt.
        var before = (Time.NowExact, Engine.Clock.FixedTime, giant.Transform.Position, other.f_Hp, TimerManager.Instance!.ActiveCount, View.en_CameraState, View.Transform.Find("Rotation_Y")!.LocalRotation);

        Assert.True(Replay.Play());
        Host.Tick();
        var cam = GameObject.Find("KillCamReplay/Replay Camera")!.GetComponent<Camera>()!;
        Assert.True(cam.Enabled);
        Assert.False(View.MainCamera!.Enabled);
        Assert.False(View.CanTouch);
        var first = cam.Transform.Position;
        Host.RunFor(1f);
        Assert.NotEqual(first, cam.Transform.Position);
        Assert.True(Host.RunUntil(() => !Replay.IsPlaying, 1000));

        var after = (Time.NowExact, Engine.Clock.FixedTime, giant.Transform.Position, other.f_Hp, TimerManager.Instance!.ActiveCount, View.en_CameraState, View.Transform.Find("Rotation_Y")!.LocalRotation);
        Assert.Equal(before, after);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(View.MainCamera.Enabled);
        Assert.True(View.CanTouch);
        Assert.Null(GameObject.Find("KillCamReplay"));
        Assert.Equal(1, Replay.Played);
    }

    [Fact]
    public void R_replays_only_after_a_kill()
    {
        Host.PressKey(Key.R);
        Assert.False(Replay.IsPlaying);
        KillOne();
        // The key is held for one frame and then let go; the same key did nothing before the kill.
        Engine.Input.SetKey(Key.R, true);
        Host.Tick();
        Engine.Input.SetKey(Key.R, false);
        Assert.True(Replay.IsPlaying);
    }
}
