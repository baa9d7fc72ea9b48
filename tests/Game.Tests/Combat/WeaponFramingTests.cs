/*
 * Measures how much of the world view the held weapon covers while it rests, reloads and fires,
 * and checks that the view returns to its starting pose after a followed kill. Each test calls
 * Start first, which fixes the screen size and waits until the view accepts touches. The theory
 * then equips a weapon and lets Watch tick the host, folding each frame's coverage into the fields
 * worst and reach. Its assertions read those two fields only at the end, so one bad frame in any
 * clip is enough to fail.
 */
using System.Numerics;
using TitanScope.Engine;
using Xunit.Abstractions;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Hud;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Combat;

/// <summary>The weapon sits small in the lower right corner and stays there through every clip it plays.</summary>
[Collection(nameof(WeaponFramingTests))]
public sealed class WeaponFramingTests(ITestOutputHelper output) : CombatFixture
{
    /// <summary>
    /// A fraction, so 0.08 allows 8 % of the view. It caps the largest single frame, not an
    /// average.
    /// </summary>
    private const float MostOfTheScreen = 0.08f;

    private float worst;
    /// <summary>
    /// X keeps the smallest left edge seen and Y the largest top edge, both as fractions of the
    /// screen.
    /// </summary>
    private Vector2 reach;

    private void Start()
    {
        Engine.ScreenWidth = 1280;
        Engine.ScreenHeight = 720;
        Assert.True(Host.RunUntil(() => View.sTouchPanel is not null && View.CanTouch, 300));
    }

    /// <summary>Runs frames and keeps the largest share of the world view the weapon took and how far up and left it reached.</summary>
    private void Watch(float seconds)
    {
        // 1.5 seconds make 75 frames of 0.02 s, and 2.5 seconds make 125.
        var frames = (int)(seconds / 0.02f);
        for (var i = 0; i < frames; i++)
        {
            Host.Tick();
            // Frames without an enabled world camera or a weapon are not measured, but they still
            // use up the frame count.
            if (View.MainCamera is not { Enabled: true } cam || View.go_Weapon is not { } weapon)
            {
                continue;
            }

            var cover = ScreenCoverage.Of(cam, weapon);
            worst = Math.Max(worst, cover.Share);
            // With no share on screen the bounds are ignored, so an unseen weapon cannot move
            // reach.
            if (cover.Share > 0f)
            {
                var (min, max) = cover.Bounds;
                reach = new Vector2(Math.Min(reach.X, min.X), Math.Max(reach.Y, max.Y));
            }
        }
    }

    [Theory]
    [InlineData("98k")]
    [InlineData("barrett")]
    [InlineData("rail")]
    [InlineData("spg")]
    [InlineData("rpg")]
    public void At_rest_reloading_and_firing_the_weapon_keeps_to_the_lower_right_and_a_small_share_of_the_view(string key)
    {
        Start();
        if (key == PlayerView.RewardWeapon)
        {
            Archives.AddArchiveCount(ArchivesType.RewardWeapons, key, 3, "null");
        }
        else
        {
            Archives.AddArchive(ArchivesType.Weapon, key);
            Assert.True(Archives.UseArchiveItem(ArchivesType.Weapon, key));
        }

        // The starting corner is the lower right. From the default of (0, 0) the minimum for X
        // could not rise above 0, and the check for 0.5 would fail.
        reach = new Vector2(1f, 0f);
        View.LoadWeapon(true);
        Assert.Equal(key, View.temp_Weapon!.key);
        Watch(1.5f);
        var giant = Giant("Target", 70f, hp: 100_000);
        RaiseScope();
        View.AimAt(giant.Transform.Find("Body")!.Position);
        Assert.True(View.FireNow());
        Watch(2.5f);

        output.WriteLine($"{key}: at most {worst:P1} of the view, reaching {reach} (left edge, top edge)");
        // The lower bound matters too: worst stays 0 if no frame was measured, and that must not
        // pass.
        Assert.InRange(worst, 0.01f, MostOfTheScreen);
        // the corner below and beside where the giants stand: right of the middle, under the lower third
        Assert.True(reach.X >= 0.5f && reach.Y <= 0.42f, $"{key} reached {reach} of the screen");
    }

    [Fact]
    public void After_a_followed_kill_the_world_view_comes_back_level_at_its_place_with_the_weapon_its_size()
    {
        Start();
        var restShare = ScreenCoverage.Of(View.MainCamera!, View.go_Weapon!).Share;
        var giant = Giant("Target", 60f, hp: 10);
        RaiseScope();
        View.AimAt(giant.Transform.Find("Head")!.Position);
        Assert.True(View.FireNow());
        // Follow has to be seen first. The world camera may still be enabled just after the shot,
        // and the next wait would then end at once.
        Assert.True(Host.RunUntil(() => View.en_CameraState == CameraState.Follow, 20));
        Assert.True(Host.RunUntil(() => View.MainCamera!.Enabled, 1000), "the world view never came back");

        var cam = View.MainCamera!.Transform;
        Assert.True(Vector3.Distance(cam.LocalPosition, View.v3_CameraStartPos) < 1e-3f, $"the view came back at {cam.LocalPosition}");
        // A dot product above 0.99999 leaves a tilt of about half a degree at most.
        Assert.True(Quaternion.Dot(cam.LocalRotation, Quaternion.Identity) > 0.99999f, $"the view came back tilted {cam.LocalEulerAngles}");
        Assert.Equal(View.f_StartfieldOfView, View.MainCamera.FieldOfView, 2);
        Assert.Equal(restShare, ScreenCoverage.Of(View.MainCamera, View.go_Weapon!).Share, 2);
    }
}
