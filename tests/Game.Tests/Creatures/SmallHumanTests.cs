/*
 * Checks how small humans move, stop and die as the map goes through its intro. GiantWorld
 * supplies the map; Begin has to come after the humans and giants are placed, since it gathers the
 * map's lists, runs a frame and starts the movie. The tests then call LookSmallHuman, LookGiants
 * and EndMovieView in that order, and each role reacts to a different one. Deaths are told apart
 * by DeathCause, which is "contact" or "blast".
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Content;
using static TitanScope.Game.Creatures.SmallHumanController;

namespace TitanScope.Game.Tests.Creatures;

public sealed class SmallHumanTests
{
    /// <summary>
    /// The limit itself is survivable: 6 does not kill and 6.01 does.
    /// </summary>
    [Theory]
    [InlineData(6f, false)]
    [InlineData(6.01f, true)]
    [InlineData(0f, false)]
    [InlineData(40f, true)]
    public void Only_a_contact_harder_than_six_kills(float impulse, bool lethal) =>
        Assert.Equal(lethal, SmallHumanCollision.IsLethal(new Vector3(0, impulse, 0)));

    [Theory]
    [InlineData(SmallHumanAction.Run)]
    [InlineData(SmallHumanAction.IdleRun)]
    public void A_runner_waits_out_the_intro_then_runs_its_path_on_its_cart_to_the_end(SmallHumanAction role)
    {
        using var w = new GiantWorld();
        var h = CreaturePlacement.PlaceHuman("human_2", [new Vector3(0, 0, 0), new Vector3(0, 0, 6), new Vector3(4, 0, 10)], 2f, role, w.Humans)!;
        var ended = 0;
        h.ED_OnMoveEnd += () => ended++;
        w.Begin();
        w.Map.LookSmallHuman();
        w.Map.LookGiants();
        // A condition that is never true makes RunUntil spend the whole second, which gives the
        // runner time to leave early if it were going to.
        w.RunUntil(() => false, 1f);
        Assert.False(h.b_StartMove);
        Assert.True(h.Transform.Position.Length() < 0.05f, $"{role} left before the intro ended");
        // This is the call that releases both running roles; the two views before it must leave
        // them standing.
        w.Map.EndMovieView();
        Assert.True(h.b_StartMove);
        Assert.True(h.an_SmallHuman!.GetBool("b_run"));
        // The path is 6 units and then about 5.7 on the diagonal, and the event must come within
        // 15 seconds of game time.
        Assert.True(w.RunUntil(() => ended > 0, 15f));
        Assert.False(h.b_StartMove);
        Assert.True(Vector3.Distance(h.Transform.Position, new Vector3(4, 0, 10)) < 0.3f, $"ended at {h.Transform.Position}");
    }

    [Fact]
    public void A_tripping_human_runs_when_it_is_shown_and_stops_for_good_when_the_creatures_are()
    {
        using var w = new GiantWorld();
        var h = CreaturePlacement.PlaceHuman("human_3", [Vector3.Zero, new Vector3(0, 0, 30)], 2f, SmallHumanAction.Trip, w.Humans)!;
        w.Begin();
        w.Map.LookSmallHuman();
        // Unlike the runners, this role starts on the first view.
        Assert.True(h.b_StartMove);
        w.RunUntil(() => false, 1f);
        w.Map.LookGiants();
        // The end of the intro starts the runners, so it is called here to show that it does not
        // set a stopped human going again.
        w.Map.EndMovieView();
        // Taken after the stop, so the two seconds that follow measure only drift. Its Z value
        // also proves that the human had run before.
        var at = h.Transform.Position;
        w.RunUntil(() => false, 2f);
        Assert.False(h.b_StartMove);
        Assert.True(Vector3.Distance(at, h.Transform.Position) < 0.2f);
        Assert.True(at.Z > 0.3f, "it never ran");
    }

    [Fact]
    public void A_doomed_human_falls_on_the_second_view_black_and_limp_and_raises_nothing()
    {
        using var w = new GiantWorld();
        var h = CreaturePlacement.PlaceHuman("human_4", [new Vector3(0, 0, 0)], 1.5f, SmallHumanAction.Die, w.Humans)!;
        w.Begin();
        w.Map.LookSmallHuman();
        Assert.False(h.b_die);
        w.Map.LookGiants();
        Assert.True(h.b_die);
        Assert.Equal("contact", h.DeathCause);
        Assert.All(h.smallHumanCollision!.skin_Renderers, r => Assert.Same(HumanModel.Black, r.Material));
        // Death hands the body over to physics: the limb bodies stop being kinematic and their
        // colliders come on, while the single c_Human component goes off.
        Assert.All(h.rigidbodies, rb => Assert.False(rb.IsKinematic));
        Assert.All(h.colliders, c => Assert.True(c.Enabled));
        Assert.False(h.c_Human!.Enabled);
        // The only human on this map is dead, so the map has no live one to offer.
        Assert.Null(w.Map.GetLiveSmallHuman());
    }

    [Fact]
    public void A_blast_throws_a_human_clear_but_a_second_death_or_an_immortal_does_nothing()
    {
        using var w = new GiantWorld();
        var h = w.Human(new Vector3(0, 0, 0));
        var immortal = w.Human(new Vector3(5, 0, 0));
        immortal.b_CanDie = false;
        w.Begin();
        // The blast centre lies 2 units behind the human on Z and within the radius of 6, so the
        // push is towards +Z.
        h.DoDie(40f, new Vector3(0, 0, -2f), 6f, ForceMode.VelocityChange);
        immortal.DoDie(40f, new Vector3(5, 0, -2f), 6f, ForceMode.VelocityChange);
        // The second death must change nothing: the cause stays "blast" from the first.
        h.DoDie();
        Assert.Equal("blast", h.DeathCause);
        Assert.False(immortal.b_die);
        var hips = h.rigidbodies[0];
        w.RunUntil(() => false, 0.3f);
        Assert.True(hips.Position.Z > 1f, $"the blast did not carry the body ({hips.Position})");
    }

    [Fact]
    public void A_thrown_crate_crushes_a_human_it_lands_on()
    {
        using var w = new GiantWorld();
        var h = w.Human(new Vector3(0, 0, 0));
        w.Begin();
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 5f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 1.5f);
        var rb = crate.AddComponent<Rigidbody>();
        rb.Mass = 200f;
        // The crate starts 5 units up and already moves down at 15, so it strikes well inside the
        // two seconds allowed.
        rb.Velocity = new Vector3(0, -15f, 0);
        Assert.True(w.RunUntil(() => h.b_die, 2f), "the crate did not kill the human");
        Assert.Equal("contact", h.DeathCause);
    }

    [Fact]
    public void A_trampling_giant_crushes_the_human_under_its_foot()
    {
        using var w = new GiantWorld();
        var h = w.Human(new Vector3(0, 0, 0));
        // The giant starts 12 units away on Z and is turned half round, towards the human at the
        // origin.
        var giant = w.Giant("giant_trample", new Vector3(0, 0, 12f), 180f, GiantsMoveType.直奔目标攻击);
        w.Map.MaxHp = 5;
        var completed = 0;
        giant.ED_ActionComplete += _ => completed++;
        w.Begin();
        Assert.True(w.RunUntil(() => h.b_die, 30f), "the human was never trampled");
        // The foot kills by way of a blast and not by the contact rule that the crate uses.
        Assert.Equal("blast", h.DeathCause);
        // The wait ends as soon as the human is dead, and by then the giant must not have reported
        // its action complete.
        Assert.Equal(0, completed);
    }
}
