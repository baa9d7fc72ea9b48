/*
 * Puts a follow camera behind a round and checks two promises: it stays out of walls with the
 * creature in view, and it gives borrowed prop materials back. Shot builds the round, the subject
 * and a tuned camera; Wall adds obstacles with both a collider and a mesh. The tests move or
 * destroy the objects themselves and tick the host, and the camera reacts during those ticks.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Combat;
using TitanScope.Game.Core;

namespace TitanScope.Game.Tests.Combat;

/// <summary>The follow camera keeps the creature in the picture, out of walls, and gives see-through props back however it stops.</summary>
[Collection(nameof(FollowCameraTests))]
public sealed class FollowCameraTests : GameFixture
{
    private readonly Material glass = new(new Color(0.8f, 0.85f, 0.9f, 0.25f), "see-through") { Transparent = true };

    /// <summary>
    /// An empty subclass, so that a wall can carry a PropController without adding any behaviour of
    /// its own.
    /// </summary>
    private sealed class Panel : PropController
    {
    }

    /// <summary>A round flying +Z from the origin, the creature's body part 60 m ahead, and the follow camera on the round.</summary>
    private (CameraMove Follow, GameObject Round, GameObject Subject) Shot()
    {
        Engine.ScreenWidth = 1280;
        Engine.ScreenHeight = 720;
        var round = new GameObject("Round");
        var subject = new GameObject("Head");
        subject.Transform.Position = new Vector3(0f, 0f, 60f);
        var go = new GameObject("Follow Camera");
        go.AddComponent<Camera>().FieldOfView = 55f;
        var follow = go.AddComponent<CameraMove>();
        follow.Transparency = glass;
        follow.MaxDistance = 20f;
        follow.Distance = 12f;
        follow.Height = 3f;
        follow.SmoothFactor = 45f;
        follow.LookSmoothFactor = 30f;
        follow.Angle = 180f;
        follow.AngleFactor = 2f;
        follow.Target = round.Transform;
        follow.Subject = subject.Transform;
        go.Transform.Position = new Vector3(0f, 1f, -4f);
        return (follow, round, subject);
    }

    private static GameObject Wall(string name, Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<MeshRenderer>().Mesh = Primitives.Box(size);
        return go;
    }

    [Fact]
    public void A_wall_behind_the_round_keeps_the_camera_in_front_of_it_with_the_creature_in_the_middle_and_in_sight()
    {
        var (follow, round, subject) = Shot();
        // a tower right behind the round and to its side, where the camera would like to be
        var tower = Wall("Tower", new Vector3(0f, 0f, -9f), new Vector3(30f, 40f, 6f), GameLayers.Default);
        // Half the tower's size on each axis gives its box: z from -12 to -6. The camera starts at
        // z = -4, outside it but nearer than its set Distance of 12, so pulling straight back
        // would carry it in.
        var min = tower.Transform.Position - new Vector3(15f, 20f, 3f);
        var max = tower.Transform.Position + new Vector3(15f, 20f, 3f);
        bool Inside(Vector3 p) => p.X > min.X && p.Y > min.Y && p.Z > min.Z && p.X < max.X && p.Y < max.Y && p.Z < max.Z;
        var cam = follow.GetComponent<Camera>()!;
        var shown = 0;
        for (var i = 0; i < 100; i++)
        {
            // The round gains 0.5 m a frame and ends at z = 49.5, still 10.5 m short of the
            // creature, so the subject stays ahead for the whole run.
            round.Transform.Position = new Vector3(0f, 0f, i * 0.5f);
            Host.Tick();
            Assert.False(Inside(cam.Transform.Position), $"the camera stood inside the tower at {cam.Transform.Position}");
            shown += KillCamFraming.Shows(cam, subject.Transform.Position) ? 1 : 0;
        }

        Assert.True(shown >= 90, $"the creature was shown in {shown} of 100 frames");
    }

    [Theory]
    [InlineData("the round is spent")]
    [InlineData("the camera is switched off")]
    [InlineData("the camera goes with the scene")]
    public void Props_drawn_see_through_get_their_looks_back_whichever_way_the_follow_ends(string how)
    {
        var (follow, round, _) = Shot();
        var panel = Wall("Glass front", new Vector3(0f, 0f, 20f), new Vector3(8f, 8f, 0.3f), GameLayers.Props);
        var own = new Material(Color.White, "facade");
        var renderer = panel.GetComponent<MeshRenderer>()!;
        renderer.Material = own;
        panel.AddComponent<Panel>();
        round.Transform.Position = new Vector3(0f, 0f, 10f);
        // The panel at z = 20 lies between the round at 10 and the creature at 60. Waiting for the
        // swap matters: without it the final check would pass on a prop that was never changed.
        Assert.True(Host.RunUntil(() => renderer.Material == glass, 50), "the prop between the camera and the creature was never seen through");

        switch (how)
        {
            case "the round is spent":
                GameObject.Destroy(round);
                break;
            case "the camera is switched off":
                follow.GameObject.SetActive(false);
                break;
            default:
                GameObject.Destroy(follow.GameObject);
                break;
        }

        // The two frames leave time for the end of the follow to be noticed; Same then asks for
        // the very material object, not an equal one.
        Host.Tick(2);
        Assert.Same(own, renderer.Material);
    }
}
