/*
 * Drives a great ape along chains of sign points and checks its moves, shows, attacks, falls and
 * death. A test places the ape, gives it points through BeastPlacement and only then calls the
 * fixture's Start, which runs a frame and sets the ape moving. It then steps the host until the
 * ape's state changes: pointAction is the point in hand, so a move to the next entry of
 * lis_SignPointAction means the last one is done. The fixture's event counts show how often clip
 * events fired. Time limits are in simulated seconds, which the fixture turns into frames.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Ragdoll;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Content.Ape;
using TitanScope.Game.Data;
using Kind = TitanScope.Game.Creatures.Ape.SignPointAction.SignPointType;
using Show = TitanScope.Game.Creatures.Ape.SignPointAction.AnimatorAction;

namespace TitanScope.Game.Tests.Beasts;

public sealed class GreatApeTests
{
    /// <summary>
    /// Reads the body transform, which is what the tests follow as the ape's position, rather than
    /// the root object.
    /// </summary>
    private static Vector3 BodyAt(CharacterGreatApe ape) => ape.tran_Body!.Position;

    /// <summary>
    /// Distance on the ground only: height is left out, so the body's height above a point does not
    /// count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Both jumps end on the point itself at z = 15, while the sudden attack carries on to the
    /// look-at marker at z = 24.
    /// </summary>
    [Theory]
    [InlineData(Kind.JumpToPoint, "DoJumpPoint", 15f)]
    [InlineData(Kind.JumpTower, "DoJumpTower", 15f)]
    [InlineData(Kind.SuddenAttack, "DoSuddenAttack", 24f)]
    public void A_jump_or_lunge_carries_the_ape_to_its_end_and_finishes_the_point_once(Kind kind, string takeOff, float endZ)
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape,
        [
            new(Vector3.Zero),
            new(new Vector3(0, 0, 15), kind, LookAt: new Vector3(0, 0, 24)),
            new(new Vector3(0, 0, 90)),
        ]);
        f.Start(ape);

        // Having point 2 in hand proves that point 1 is finished. Point 2 lies far off at z = 90,
        // and the position is read as soon as it is taken up, before the ape has walked away from
        // its landing place.
        Assert.True(f.RunUntil(() => ape.pointAction == ape.lis_SignPointAction[2], 12f), "the ape never moved on from the point");

        Assert.True(Flat(BodyAt(ape), new Vector3(0, 0, endZ)) < 0.6f, $"ended at {BodyAt(ape)}");
        Assert.Equal(1, f.Events(takeOff));
        Assert.Equal(1, f.Events("DoPointAnimator"));
        Assert.Equal(1, f.Events("PlayShake"));
        // The clip's one shake event must reach the level controller as exactly one camera shake.
        Assert.Equal(1, f.Shakes.Shakes);
        Assert.False(ape.b_WaitCallback);
    }

    [Fact]
    public void The_chain_loops_back_to_the_first_point_after_the_last()
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape, [new(Vector3.Zero), new(new Vector3(0, 0, 12))]);
        f.Start(ape);

        // Arrival means coming within f_MoveStopDic of the point, not standing exactly on it.
        Assert.True(f.RunUntil(() => Flat(BodyAt(ape), new Vector3(0, 0, 12)) <= ape.f_MoveStopDic, 20f), "never reached the second point");
        Assert.True(f.RunUntil(() => Flat(BodyAt(ape), Vector3.Zero) <= ape.f_MoveStopDic, 20f), "never walked back to the first point");
        // The same object must be in hand again, so looping reuses the list's first entry.
        Assert.Same(ape.lis_SignPointAction[0], ape.pointAction);
    }

    [Fact]
    public void A_chain_of_one_point_keeps_performing_that_point()
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape, [new(new Vector3(0, 0, 10), Show: Show.Roar)]);
        f.Start(ape);

        f.Host.RunFor(12f);

        Assert.Same(ape.lis_SignPointAction[0], ape.pointAction);
        Assert.Equal(0, ape.i_NodeIndex);
        // A lower bound, because the walk of 10 units uses up part of the 12 s and the number of
        // repeats depends on it.
        Assert.True(f.Events("AnimatorComplete") >= 2, "the roar should repeat on the one point");
    }

    [Theory]
    [InlineData(Show.Roar, "PlayRoarEffect")]
    [InlineData(Show.Angry, "PlayShake")]
    public void A_show_plays_once_then_the_ape_goes_on_and_its_eyes_burn_in_it(Show show, string showEvent)
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape, [new(Vector3.Zero, Show: show), new(new Vector3(0, 0, 40))]);
        var eyes = ape.GetComponentInChildren<GlowControl>()!;
        var hottest = 0f;
        f.Start(ape);

        // The condition also samples the glow on each frame, because the peak falls inside the
        // show and would be missed by a reading taken afterwards.
        Assert.True(f.RunUntil(() =>
        {
            hottest = MathF.Max(hottest, eyes.Glow);
            return ape.pointAction == ape.lis_SignPointAction[1];
        }, 8f));

        Assert.Equal(1, f.Events("AnimatorComplete"));
        Assert.Equal(1, f.Events(showEvent));
        // The angry show must bring the eyes to at least 0.95, the roar only to 0.75.
        Assert.True(hottest >= (show == Show.Angry ? 0.95f : 0.75f), $"eyes glowed at most {hottest}");
    }

    [Fact]
    public void Attacks_come_four_seconds_into_range_then_every_three_and_each_costs_a_life_until_the_humans_die()
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        var human = BeastFixture.Human(new Vector3(0, 0, 20));
        BeastPlacement.SetSignPoints(ape,
        [
            new(new Vector3(0, 0, 20), Kind.Attack, LookAt: new Vector3(0, 0, 30), Humans: [human]),
            new(new Vector3(0, 0, -30)),
        ]);
        var completed = 0;
        ape.ED_ActionComplete += c => completed++;
        f.Start(ape);

        // A speed of 0 marks the frame in which the ape stops within range, and the four-second
        // wait is timed from there.
        Assert.True(f.RunUntil(() => ape.f_ActionSpeed == 0f, 20f), "never came within attack range");
        var inRange = Time.Now;
        Assert.True(Flat(BodyAt(ape), human.Transform.Position) <= ape.f_AttackRadius + 0.1f);
        // b_CanAttack turns false when an attack begins and true again when it is over, so waiting
        // for each change in turn times the attacks.
        Assert.True(f.RunUntil(() => !ape.b_CanAttack, 6f));
        Assert.InRange(Time.Now - inRange, 3.9f, 4.1f);
        Assert.True(f.RunUntil(() => ape.b_CanAttack, 4f));
        Assert.Equal(1, completed);
        var done = Time.Now;
        Assert.True(f.RunUntil(() => !ape.b_CanAttack, 5f));
        // The later wait runs from the end of one attack to the start of the next, about 3 s, with
        // 0.1 s allowed either way for frame steps.
        Assert.InRange(Time.Now - done, 2.9f, 3.1f);
        Assert.True(f.RunUntil(() => ape.b_CanAttack, 4f));
        Assert.Equal(2, completed);

        // Sets the death flag directly, which is enough for the point to count its only human as
        // dead.
        human.b_die = true;
        Assert.True(f.RunUntil(() => ape.pointAction == ape.lis_SignPointAction[1], 8f), "the point should end once its humans are dead");
        // Six seconds is twice the pause between attacks, so one that was still pending would
        // raise the count above 2.
        f.Host.RunFor(6f);
        Assert.Equal(2, completed);
        Assert.Equal(2, f.Events("AttackComplete"));
    }

    /// <summary>
    /// A plain point is taken up again after the fall (index 1), but one marked Skip is passed over
    /// for the next (index 2).
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Knocked_down_on_a_point_the_ape_gets_up_and_performs_it_again(bool skipIt, int resumed)
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape,
        [
            new(Vector3.Zero),
            new(new Vector3(0, 0, 30), Skip: skipIt),
            new(new Vector3(0, 0, 60)),
        ]);
        f.Start(ape);
        Assert.True(f.RunUntil(() => ape.pointAction == ape.lis_SignPointAction[1], 4f));
        // Lets the ape walk for a second, so that it falls on the way to point 1 and not while
        // leaving point 0.
        f.Host.RunFor(1f);

        ape.sRagdoll!.KnockLoose();
        Assert.True(f.RunUntil(() => ape.b_fall, 1f));
        // No point is in hand during the fall; the ape picks one again when it gets up.
        Assert.Null(ape.pointAction);
        Assert.True(f.RunUntil(() => !ape.b_fall, 10f), "never got up");

        Assert.Same(ape.lis_SignPointAction[resumed], ape.pointAction);
        Assert.Equal(resumed, ape.i_NodeIndex);
        Assert.Equal(RagdollState.Normal, ape.sRagdoll.State);
    }

    [Fact]
    public void While_bullet_time_holds_it_the_ape_stands_and_then_goes_on_where_it_was()
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape, [new(Vector3.Zero), new(new Vector3(0, 0, 40))]);
        f.Start(ape);
        f.Host.RunFor(3f);

        ape.b_Move = false;
        var held = BodyAt(ape);
        f.Host.RunFor(2f);
        // Compared without tolerance: a held ape may not drift at all.
        Assert.Equal(held, BodyAt(ape));

        ape.b_Move = true;
        f.Host.RunFor(1f);
        Assert.True(BodyAt(ape).Z > held.Z + 0.5f);
        // The hold must not use up or restart the chain, so the ape is still heading for the same
        // point.
        Assert.Same(ape.lis_SignPointAction[1], ape.pointAction);
    }

    // two hits land in one step; the frames after them are short, or long enough to run several physics
    // steps each (a busy machine): the death is paid for once either way
    [Theory]
    [InlineData(false, true, 0.02f)]
    [InlineData(true, false, 0.02f)]
    [InlineData(false, true, 0.25f)]
    public void Death_is_reported_once_and_only_a_shot_kill_pays_fragments(bool blast, bool pays, float frameSeconds)
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        ape.b_Award = true;
        BeastPlacement.SetSignPoints(ape, [new(Vector3.Zero), new(new Vector3(0, 0, 40))]);
        var deaths = 0;
        ape.ED_OnDie += () => deaths++;
        f.Start(ape);
        f.Host.RunFor(1f);
        var head = ape.s_PropGiantsBody.First(z => z.en_BodyPart == BodyPart.Head);
        // Read beforehand so that the check is on the gain, whatever the archive already holds.
        var fragments = Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg");

        if (blast)
        {
            head.DoExplode(10f, head.Transform.Position, 3f, Engine.Physics.ForceMode.Impulse);
        }
        else
        {
            head.DoImpactForce(new Vector3(0, 0, 6500), head.Transform.Position, 100);
        }

        // The second hit is a shot in every case. After a blast nothing may be paid, so the first,
        // killing hit has to decide and the late shot must not change the outcome.
        head.DoImpactForce(new Vector3(0, 0, 6500), head.Transform.Position, 100);
        // Changed only after both hits, so it affects just the frames in which the death plays
        // out: 1.5 s is 75 frames of 0.02 s or 6 of 0.25 s.
        f.Host.FrameSeconds = frameSeconds;
        f.Host.RunFor(1.5f);

        Assert.Equal(1, deaths);
        Assert.True(ape.b_IsDie);
        Assert.False(ape.GameObject.ActiveSelf);
        Assert.Equal(fragments + (pays ? 4 : 0), Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg"));
    }

    [Fact]
    public void An_ape_without_sign_points_stands_and_says_so_once()
    {
        using var f = new BeastFixture();
        var ape = f.Ape(new Vector3(5, 0, 5));
        f.Start(ape);
        // Start has already called StartMove once; the second call shows that the message is not
        // logged again.
        ape.StartMove();
        f.Host.RunFor(2f);

        Assert.Equal(new Vector3(5, 0, 5), BodyAt(ape));
        // The message must also hold the ape's name, so that a reader of the log can find the
        // object.
        Assert.Single(f.Logged, l => l.Message.Contains("no sign points", StringComparison.Ordinal) && l.Message.Contains(ape.GameObject.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_jump_point_without_a_look_at_marker_faces_the_point_itself_and_is_reported_once()
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape, [new(Vector3.Zero), new(new Vector3(0, 0, 15), Kind.JumpToPoint), new(new Vector3(0, 0, 60))]);
        var jump = ape.lis_SignPointAction[1];
        // The point has a marker by default, so the object is destroyed and the reference cleared
        // to reach the case without one.
        GameObject.Destroy(jump.tran_LookAt!.GameObject);
        jump.tran_LookAt = null;
        f.Start(ape);

        Assert.True(f.RunUntil(() => ape.pointAction == ape.lis_SignPointAction[2], 12f));
        // Without a marker the jump must still land on the point at z = 15.
        Assert.True(Flat(BodyAt(ape), new Vector3(0, 0, 15)) < 0.6f);
        Assert.Single(f.Logged, l => l.Message.Contains("no look-at marker", StringComparison.Ordinal));
    }

    [Fact]
    public void Points_named_out_of_order_run_in_the_order_they_are_placed_and_are_reported_once()
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape, [new(Vector3.Zero), new(new Vector3(0, 0, 10)), new(new Vector3(0, 0, 20))]);
        var first = ape.lis_SignPointAction[0];
        // Swaps the first and last names, so that sorting by name would reverse the route while
        // the list keeps the placed order.
        first.GameObject.Name = "sign_2";
        ape.lis_SignPointAction[2].GameObject.Name = "sign_0";

        // The first pass keeps the order and renames the points to match it; the second must add
        // no further report.
        ape.DoLoad();
        ape.DoLoad();

        Assert.Same(first, ape.lis_SignPointAction[0]);
        Assert.Equal("sign_0", first.GameObject.Name);
        Assert.Single(f.Logged, l => l.Message.Contains("out of order", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sign_point_destroyed_under_the_ape_is_skipped()
    {
        using var f = new BeastFixture();
        var ape = f.Ape(Vector3.Zero);
        BeastPlacement.SetSignPoints(ape, [new(Vector3.Zero), new(new Vector3(0, 0, 20)), new(new Vector3(0, 0, -20))]);
        // Held by reference, because an index into the list may no longer fit once a point is
        // destroyed.
        var last = ape.lis_SignPointAction[2];
        f.Start(ape);
        Assert.True(f.RunUntil(() => ape.pointAction == ape.lis_SignPointAction[1], 2f));

        // Destroys the point while it is in hand, so the ape has to notice the loss during its
        // walk and not only when choosing a point.
        GameObject.Destroy(ape.lis_SignPointAction[1].GameObject);

        Assert.True(f.RunUntil(() => ape.pointAction == last, 2f), "the ape should go on to the next point");
        Assert.Contains(f.Logged, l => l.Message.Contains("destroyed", StringComparison.Ordinal));
    }
}
