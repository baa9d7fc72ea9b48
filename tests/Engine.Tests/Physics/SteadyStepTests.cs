using System.Numerics;
using TitanScope.Engine.Physics;
using P = TitanScope.Engine.Physics.Physics;

namespace TitanScope.Engine.Tests.Physics;

/// <summary>A level in steady play steps its world every frame: once warmed up, that makes no garbage.</summary>
public sealed class SteadyStepTests
{
    [Fact]
    public void Stepping_a_busy_world_and_asking_it_what_touches_what_makes_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        for (var i = 0; i < 12; i++)
        {
            f.StaticBox(new Vector3((i % 4) * 3f, 0.5f, (i / 4) * 3f), Vector3.One, "prop" + i);
        }

        // a creature's limb moved by its animation, a ball rolling about, one resting on the floor
        var limb = new GameObject("limb");
        limb.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
        limb.AddComponent<Rigidbody>().IsKinematic = true;
        var rolling = f.Ball(new Vector3(0, 3, 0));
        f.Ball(new Vector3(6, 0.5f, 6));
        var found = new List<Collider>();

        void Frame(int i)
        {
            limb.Transform.Position = new Vector3(4 + MathF.Sin(i * 0.05f) * 3f, 1f, 4f);
            limb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.02f);
            if (i % 90 == 0)
            {
                rolling.Velocity = new Vector3(MathF.Cos(i) * 3f, 2f, MathF.Sin(i) * 3f);
            }

            for (var q = 0; q < 3; q++)
            {
                P.OverlapSphere(limb.Transform.Position + new Vector3(0, q - 1, 0), 0.6f, found);
                found.Clear();
            }

            P.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out _, 50f);
            f.Steps(1);
        }

        for (var i = 0; i < 600; i++)
        {
            Frame(i);
        }

        // garbage made every frame shows in every stretch; a one-off (a pair of bodies meeting for the
        // first time, a lookup growing once) shows in one stretch only, so one clean stretch is the proof
        var stretches = new List<long>();
        for (var start = 600; start < 1800 && !stretches.Contains(0); start += 300)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = start; i < start + 300; i++)
            {
                Frame(i);
            }

            stretches.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(stretches.Contains(0), "bytes made in each stretch of 300 steady frames: " + string.Join(", ", stretches));
    }
}
