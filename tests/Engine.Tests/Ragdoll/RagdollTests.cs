/*
 * Runs a five-bone figure through a real physics fixture and checks how the ragdoll moves between
 * its states. In Normal the bodies are kinematic and follow the bone transforms; once knocked
 * loose or dead they are dynamic and the simulation moves the bones, and GettingUp leads back to
 * Normal. Each test makes its own fixture and ground, builds the figure with StickFigure and runs
 * a few steps before it acts. Pushes enter through a bone's RagdollHitReceiver, and results are
 * read from the transforms, the bodies and the state.
 */
using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Tests.Physics;

namespace TitanScope.Engine.Tests.Ragdoll;

public class RagdollTests
{
    /// <summary>
    /// The hierarchy is creature &gt; Hips &gt; Chest &gt; Head, with both thighs under the hips.
    /// The controller sits on its own child of the creature, beside the hips, so the bones can
    /// later leave the creature without it.
    /// </summary>
    private static (RagdollController Ragdoll, Transform Hips, Transform Head) StickFigure(PhysicsFixture f, bool fromHierarchy = false)
    {
        var creature = new GameObject("creature");
        creature.Transform.Position = new Vector3(0, 0, 0);
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            // The hit-zone layer is what lets a masked ray find the bone colliders.
            var go = new GameObject(name) { Layer = TestLayers.HitZone };
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = local;
            return go.Transform;
        }

        // Local offsets add up to rest heights of 2 for the hips, 2.3 for the chest and 3.4 for
        // the head; the height limits in the tests rest on these.
        var hips = Bone("Hips", creature.Transform, new Vector3(0, 2f, 0));
        var chest = Bone("Chest", hips, new Vector3(0, 0.3f, 0));
        var head = Bone("Head", chest, new Vector3(0, 1.1f, 0));
        var legL = Bone("LeftThigh", hips, new Vector3(-0.3f, -0.2f, 0));
        var legR = Bone("RightThigh", hips, new Vector3(0.3f, -0.2f, 0));

        var rig = new GameObject("ragdoll");
        rig.Transform.SetParent(creature.Transform, false);
        var ragdoll = rig.AddComponent<RagdollController>();
        if (fromHierarchy)
        {
            ragdoll.AddBonesFromHierarchy(hips, 0.2f, 30f);
            return (ragdoll, hips, head);
        }

        // The hips go first, without a parent bone, and each later bone names one already added.
        // Tests that use Bones[0] as the hips depend on this order.
        ragdoll.AddBox(hips, null, new Vector3(0.8f, 0.4f, 0.4f), Vector3.Zero, 10f);
        ragdoll.AddCapsule(chest, hips, 0.3f, 1.0f, 1, new Vector3(0, 0.5f, 0), 10f);
        ragdoll.AddSphere(head, chest, 0.25f, new Vector3(0, 0.2f, 0), 3f);
        // The centre offset is half the length (0.8 of 1.6), so the leg hangs from its joint at
        // 1.8 down to 0.2.
        ragdoll.AddCapsule(legL, hips, 0.15f, 1.6f, 1, new Vector3(0, -0.8f, 0), 5f);
        ragdoll.AddCapsule(legR, hips, 0.15f, 1.6f, 1, new Vector3(0, -0.8f, 0), 5f);
        return (ragdoll, hips, head);
    }

    [Fact]
    public void NormalRagdollFollowsTheAnimatedBones()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ragdoll, hips, head) = StickFigure(f);
        f.Steps(20);

        Assert.Equal(RagdollState.Normal, ragdoll.State);
        Assert.All(ragdoll.Bones, b => Assert.True(b.Body.IsKinematic));
        // Twenty steps of gravity would have lowered a dynamic body, so an unchanged height shows
        // that the transforms lead.
        Assert.Equal(2f, hips.Position.Y, 3);

        // the animation moves the creature: its bones and their colliders go with it
        hips.Parent!.Position = new Vector3(10, 0, 0);
        f.Steps(2);
        // The ray falls at x = 10, where a collider can only be if it moved along. The head's
        // sphere tops out at 3.4 + 0.2 + 0.25 = 3.85, above the chest's 3.3, so it is hit first.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit, 20f, LayerMask.GetMask(TestLayers.HitZone)));
        Assert.Equal("Head", hit.Collider.Name);
        Assert.Equal(3.4f, head.Position.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RagdollKnockedLooseFallsAndGetsUp(bool bonesFromHierarchy)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ragdoll, hips, head) = StickFigure(f, bonesFromHierarchy);
        var states = new List<RagdollState>();
        // Subscribing before the hit records changes only, so the expected list begins with
        // KnockedLoose and not with the initial Normal.
        ragdoll.StateChanged += states.Add;
        f.Steps(5);
        var headLocal = head.LocalPosition;
        var hipsLocal = hips.LocalPosition;

        var receiver = head.GameObject.GetComponent<RagdollHitReceiver>()!;
        receiver.Hit(10f, new Vector3(0, 0, 3000f), head.Position);

        // No step has run since the hit: the state and the bodies must switch within the call
        // itself.
        Assert.Equal(RagdollState.KnockedLoose, ragdoll.State);
        Assert.All(ragdoll.Bones, b => Assert.False(b.Body.IsKinematic));

        var lowestHead = head.Position.Y;
        var gettingUp = false;
        // 400 steps is only a ceiling; the loop ends once the state is Normal again. The head is
        // sampled after each step because its lowest point lies somewhere in the middle.
        for (var i = 0; i < 400 && ragdoll.State != RagdollState.Normal; i++)
        {
            f.Steps(1);
            lowestHead = MathF.Min(lowestHead, head.Position.Y);
            gettingUp |= ragdoll.State == RagdollState.GettingUp;
        }

        Assert.True(lowestHead < 1.5f, $"the head came down (lowest {lowestHead})");
        Assert.True(gettingUp);
        Assert.Equal([RagdollState.KnockedLoose, RagdollState.GettingUp, RagdollState.Normal], states);
        // Local poses are compared, so the bones must regain their place relative to their
        // parents, with no drift left over from the fall.
        Assert.True(Vector3.Distance(headLocal, head.LocalPosition) < 1e-3f);
        Assert.True(Vector3.Distance(hipsLocal, hips.LocalPosition) < 1e-3f);
        Assert.All(ragdoll.Bones, b => Assert.True(b.Body.IsKinematic));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void BonesStayJoinedWhileLoose()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ragdoll, hips, head) = StickFigure(f);
        f.Steps(2);
        var chest = head.Parent!;
        var rest = Vector3.Distance(chest.Position, head.Position);

        ragdoll.KnockLoose();
        // An unpin of 0 only pushes, which is why KnockLoose is called first.
        ragdoll.Bones[0].Receiver.Hit(0f, new Vector3(2000f, 0, 0), hips.Position);
        for (var i = 0; i < 60; i++)
        {
            f.Steps(1);
            // Checked after each step, so a joint that parts briefly and closes again still fails.
            // The rest distance is 1.1.
            Assert.Equal(rest, Vector3.Distance(chest.Position, head.Position), 0.1f);
        }
    }

    [Fact]
    public void DeadRagdollStaysLoose()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ragdoll, _, head) = StickFigure(f);
        f.Steps(2);

        ragdoll.SetDead();
        head.GameObject.GetComponent<RagdollHitReceiver>()!.Hit(10f, new Vector3(1500f, 0, 0), head.Position);
        // The same number of steps is enough for a living ragdoll to get up in the test above, so
        // staying down here is due to SetDead.
        f.Steps(400);

        Assert.Equal(RagdollState.Dead, ragdoll.State);
        Assert.True(head.Position.Y < 1.5f);
        Assert.All(ragdoll.Bones, b => Assert.False(b.Body.IsKinematic));
    }

    [Fact]
    public void AHugePushOnALightBoneDoesNotTearTheRagdollApart()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ragdoll, hips, head) = StickFigure(f);
        f.Steps(2);

        head.GameObject.GetComponent<RagdollHitReceiver>()!.Hit(10f, new Vector3(0, 0, 8500f * 2), head.Position);
        f.Steps(1);

        // The lower bound shows that the push arrived, the upper one that the head's speed is held
        // in check.
        Assert.InRange(ragdoll.Bones.First(b => b.Transform == head).Body.Velocity.Length(), 1f, 16f);
        f.Steps(100);
        // Hips and head rest 1.4 apart, so 2 leaves some slack for the joints but not for a torn
        // one.
        Assert.True(Vector3.Distance(hips.Position, head.Position) < 2f, "the head stays on the body");
        Assert.True(head.Position.Y > -0.5f, "nothing falls through the ground");
    }

    /// <summary>
    /// One hit of 10 is enough and one of 4 is not, but three of 4 add up to 12 and are. With the
    /// puppet disabled, even 10 leaves the state Normal.
    /// </summary>
    public static TheoryData<float[], bool, RagdollState> UnpinCases => new()
    {
        { [10f], true, RagdollState.KnockedLoose },
        { [4f], true, RagdollState.Normal },
        { [4f, 4f, 4f], true, RagdollState.KnockedLoose },
        { [10f], false, RagdollState.Normal },
    };

    [Theory]
    [MemberData(nameof(UnpinCases))]
    public void EnoughUnpinKnocksItLoose(float[] hits, bool puppetEnabled, RagdollState expected)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ragdoll, hips, _) = StickFigure(f);
        var puppet = ragdoll.GameObject.AddComponent<RagdollPuppet>();
        puppet.Enabled = puppetEnabled;
        f.Steps(2);

        foreach (var u in hits)
        {
            // the hit zone hands the push vector as the point: the bone's centre is used instead
            ragdoll.Bones[0].Receiver.Hit(u, new Vector3(0, 0, 500f), new Vector3(0, 0, 500f));
        }

        Assert.Equal(expected, ragdoll.State);
        Assert.Equal(expected, puppet.State);
        f.Steps(2);
        // The steps let the simulation take in the push; a bad push point would show up as a NaN
        // or infinite height.
        Assert.True(float.IsFinite(hips.Position.Y));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeadBodyDetachedFromItsHiddenCreatureKeepsItsPlaceAndFalls(bool walking)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ragdoll, hips, head) = StickFigure(f);
        var creature = hips.Parent!;
        // The turn makes world and local poses differ, so a detach that kept the local pose would
        // move the bones visibly.
        creature.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        f.Steps(2);
        // When walking is false the condition fails at once and the creature stands still;
        // otherwise it moves 0.5 in ten steps, so it dies while in motion.
        for (var i = 0; walking && i < 10; i++)
        {
            creature.Position += new Vector3(0.05f, 0, 0);
            f.Steps(1);
        }

        var placed = ragdoll.Bones.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
        var chest = head.Parent!;
        var neck = Vector3.Distance(chest.Position, head.Position);

        // explosion death: limp for good, the body leaves the creature and the creature is hidden
        ragdoll.SetDead();
        // Passing true keeps the world pose. The detach must come before the creature is hidden,
        // or the bones would be deactivated with it.
        hips.SetParent(null, true);
        creature.GameObject.SetActive(false);
        for (var i = 0; i < ragdoll.Bones.Count; i++)
        {
            Assert.True(Vector3.Distance(placed[i].Position, ragdoll.Bones[i].Transform.Position) < 1e-4f);
        }

        f.Steps(1);
        for (var i = 0; i < ragdoll.Bones.Count; i++)
        {
            // One step of falling or leftover motion is allowed for, but not a jump back to
            // another pose.
            Assert.True(Vector3.Distance(placed[i].Position, ragdoll.Bones[i].Transform.Position) < 0.1f, ragdoll.Bones[i].Transform.Name);
        }

        // the blast that killed it
        head.GameObject.GetComponent<RagdollHitReceiver>()!.Hit(10f, new Vector3(1500f, 0, 0), head.Position);
        f.Steps(300);
        Assert.True(head.Position.Y < 1.5f, $"{head.Position}");
        Assert.True(head.Position.Y > -0.5f);
        Assert.Equal(neck, Vector3.Distance(chest.Position, head.Position), 0.15f);
        Assert.All(ragdoll.Bones, b => Assert.True(b.Body.IsActiveAndEnabled && !b.Body.IsKinematic));
        Assert.Empty(f.Errors);
    }
}
