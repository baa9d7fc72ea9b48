/*
 * Checks that danger to the humans is shown while it lasts and that a loss names its cause. The
 * HUD tests wait until an attacker appears in ThreatHud.Threats, then look at the markers and the
 * lives. The lose screen tests bring about each kind of loss, by leaving the giants alone or by
 * missing until the bullets are gone, and compare the cause and its texts. Wordings are looked up
 * by key, so a changed translation does not break them.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat.Hud;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;
using TitanScope.Game.Data;
using TitanScope.Game.Flow;
using TitanScope.Game.Screens.Results;

namespace TitanScope.Game.Tests.Flow;

/// <summary>The player sees what threatens the humans and, after a loss, what caused it.</summary>
public sealed class ThreatAndLossTests : FlowFixture
{
    [Fact]
    public void An_attack_on_the_humans_is_marked_on_the_screen_and_their_lives_count_down_on_the_hud()
    {
        var home = Boot();
        Host.Tick(2);
        Assert.False(Find<ThreatHud>()!.go_Lives!.ActiveInHierarchy, "the lives show over the home screen");
        StartLevel(home);
        var hud = Find<ThreatHud>()!;
        var lives = Map.MaxHp;
        Host.Tick();
        Assert.EndsWith($"× {lives}", hud.tx_Lives!.Value);

        Assert.True(Host.RunUntil(() => hud.Threats.Any(), 50 * 120), "no attack was ever warned of");
        // The threat is listed first; one more step lets the HUD place its marker.
        Host.Tick();
        var marker = Assert.Single(hud.Markers, m => m.GameObject.ActiveSelf);
        // Layout is brought up to date by hand, so that the marker's rectangle is not read from
        // before it was placed.
        Canvas.ForceUpdateCanvases();
        var at = marker.ScreenRect.Center;
        Assert.InRange(at.X, 0f, Engine.ScreenWidth);
        Assert.InRange(at.Y, 0f, Engine.ScreenHeight);

        // MaxHp falls when an attack is completed, so the HUD must show one life fewer than at the
        // start.
        Assert.True(Host.RunUntil(() => Map.MaxHp < lives, 50 * 30), "the attack never ended");
        Host.Tick();
        Assert.EndsWith($"× {lives - 1}", hud.tx_Lives.Value);
    }

    [Fact]
    public void A_winged_monster_opening_its_eye_beam_is_warned_of_until_a_hit_knocks_it_down()
    {
        StartLevel(Boot());
        var hud = Find<ThreatHud>()!;
        // The monster is added by hand, 40 units from the map's origin. It is put under the map,
        // given its flight path and speeds, and entered in the map's list of flyers before it is
        // started.
        var fly = Resources.LoadPrefab(BeastPrefabs.Folder + BeastPrefabs.WingedMonster)!.Instantiate(Map.Transform.Position + new Vector3(0, 0, 40), Quaternion.Identity).GetComponent<CharacterFly>()!;
        fly.Transform.SetParent(Map.Transform, worldPositionStays: true);
        BeastPlacement.SetFlight(fly, [fly.Transform.Position + new Vector3(0, 20, 0)], 0.2f, 20f);
        fly.f_Speed = 0.8f;
        fly.f_FlySpeed = 1f;
        Map.lis_GiantFlys.Add(fly);
        Host.Tick();
        fly.b_Start = true;
        fly.StartMove();

        Assert.True(Host.RunUntil(() => hud.Threats.Contains(fly), 50 * 40), $"the monster's beam was never warned of ({fly.actionType})");
        Host.Tick();
        Assert.Contains(hud.Markers, m => m.GameObject.ActiveSelf);

        var body = fly.s_PropGiantsBody.First(z => z.en_BodyPart == BodyPart.Body);
        // A hit on the body part must end the warning by the next step, although the monster is
        // still in the map.
        body.DoImpactForce(Vector3.UnitZ, body.Transform.Position, 10);
        Host.Tick();
        Assert.DoesNotContain(fly, hud.Threats);
    }

    [Fact]
    public void The_lose_screen_says_the_humans_fell_to_a_giant()
    {
        StartLevel(Boot());
        // No shot is fired, so the bullets cannot be the cause.
        Assert.True(Host.RunUntil(() => Find<LosePanel>() is not null, 50 * 150), "the giants never won");
        var lose = Find<LosePanel>()!;
        Assert.Equal(LoseCause.Giant, lose.en_Cause);
        Assert.Equal(SKUtils.GetTextFromTemp("@lose_cause_giant"), lose.tx_cause!.Value);
        Assert.Equal(SKUtils.GetTextFromTemp("@lose_title"), lose.tx_title!.Value);
    }

    [Fact]
    public void The_lose_screen_says_the_bullets_ran_out()
    {
        var panel = StartLevel(Boot());
        while (!Controller.b_GameEnd)
            ShootMiss();
        Assert.True(Host.RunUntil(() => Find<LosePanel>() is not null, 400));
        var lose = Find<LosePanel>()!;
        Assert.Equal(LoseCause.BulletsRanOut, lose.en_Cause);
        Assert.Equal(SKUtils.GetTextFromTemp("@lose_cause_bullets"), lose.tx_cause!.Value);
        Assert.Equal(SKUtils.GetTextFromTemp("@lose_title_bullets"), lose.tx_title!.Value);
        // Guards the check above: if both keys gave the same text, the title could not tell the
        // two losses apart.
        Assert.NotEqual(lose.tx_title.Value, SKUtils.GetTextFromTemp("@lose_title"));
    }

    [Fact]
    public void The_scenery_gold_is_not_called_a_destruction_bonus()
    {
        Boot();
        var label = SKUtils.GetTextFromTemp("@win_shatter_gold");
        Assert.DoesNotContain("Destruction", label, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("bonus", label, StringComparison.OrdinalIgnoreCase);
    }
}
