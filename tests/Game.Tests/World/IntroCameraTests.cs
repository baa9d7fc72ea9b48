/*
 * Plays the camera's opening move for each of the four map layouts and records the animation
 * events in the order they fire. The test builds the objects the clips move, lets UIAnimationEvent
 * pass the events on to its callbacks, then starts the animator with a level number and a trigger.
 */
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Game.Flow.Content;
using TitanScope.Game.Framework.Animation;
using TitanScope.Game.World;

namespace TitanScope.Game.Tests.World;

[Collection(nameof(IntroCameraTests))]
public sealed class IntroCameraTests : GameFixture
{
    [Theory]
    [InlineData(1, "LookSmallHuman,LookGiants,GiantsAttack,StartAction,EndMovieView")]
    [InlineData(2, "LookSmallHuman,LookGiants,StartAction,EndMovieView")]
    [InlineData(3, "LookSmallHuman,LookGiants,StartAction,EndMovieView")]
    [InlineData(4, "LookGiants,GiantsAttack,LookSmallHuman,StartAction,EndMovieView")]
    public void Each_layout_plays_its_own_intro_and_ends_with_EndMovieView(int level, string expected)
    {
        Engine.Scenes.Register("t", _ => { });
        Engine.Scenes.LoadScene("t");
        Host.Tick();
        var root = new GameObject("PlayerView");
        var joint = root.Transform;
        // Joint is a path of names split by slashes. The clips find their object by that path, so
        // each name becomes a child of the one before, and joint ends as the innermost.
        foreach (var name in IntroCameraClips.Joint.Split('/'))
        {
            var child = new GameObject(name);
            child.Transform.SetParent(joint, worldPositionStays: false);
            joint = child.Transform;
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = IntroCamera.BuildController();
        var relay = root.AddComponent<UIAnimationEvent>();
        relay.An_Self = animator;
        var fired = new List<string>();
        foreach (var key in new[] { "LookSmallHuman", "LookGiants", "GiantsAttack", "StartAction", "EndMovieView" })
            relay.SetCallBackEvent(key, () => fired.Add(key));
        Host.Tick();

        // The level is set before the trigger, so that it is known when the start transition picks
        // a state.
        animator.SetInteger("i_level", level);
        animator.SetTrigger("start");
        Host.Tick(2);
        Assert.Equal(IntroCameraClips.StatePrefix + level, animator.GetCurrentStateInfo().Name);
        Host.RunFor(7f);
        Assert.Equal(expected, string.Join(",", fired));
        // The offset must end within a thousandth of a unit of zero, so that play begins from the
        // resting view.
        Assert.True(joint.LocalPosition.Length() < 1e-3f, $"the camera did not come back to rest: {joint.LocalPosition}");
    }
}
