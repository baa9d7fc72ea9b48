using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.World;

/// <summary>
/// The intro camera of each map layout (the level record's LevelIndex 1–4): moves of the camera joint
/// relative to the player's perch, with the events the level controller binds, "EndMovieView" last.
/// The maps put their humans 50–120 m ahead and below the perch and their creatures 120–190 m out,
/// which is where these moves look. Level index −1 has no intro.
/// </summary>
public static class IntroCameraClips
{
    /// <summary>The joint the intro moves, below the camera-control animator's object.</summary>
    public const string Joint = "rotation_y/rotation_x/CameraMove";

    public const string StatePrefix = "intro_";

    public static readonly ImmutableArray<int> LevelIndices = [1, 2, 3, 4];

    /// <summary>Event times of an intro, in the order they fire.</summary>
    public static IReadOnlyList<(float Time, string Key)> Events(int levelIndex) => levelIndex switch
    {
        1 => [(0.9f, "LookSmallHuman"), (2.3f, "LookGiants"), (2.8f, "GiantsAttack"), (3.8f, "StartAction"), (4.8f, "EndMovieView")],
        2 => [(1.1f, "LookSmallHuman"), (2.6f, "LookGiants"), (3.6f, "StartAction"), (4.5f, "EndMovieView")],
        3 => [(1.0f, "LookSmallHuman"), (2.4f, "LookGiants"), (3.4f, "StartAction"), (4.3f, "EndMovieView")],
        4 => [(1.2f, "LookGiants"), (2.4f, "GiantsAttack"), (3.6f, "LookSmallHuman"), (4.8f, "StartAction"), (6.0f, "EndMovieView")],
        _ => [],
    };

    public static AnimationClip Clip(int levelIndex)
    {
        var events = Events(levelIndex);
        // the camera is back at rest when control passes to the player, and holds there to the clip's end
        var rest = events.Count > 0 ? events[^1].Time : 0f;
        var clip = new AnimationClip(StatePrefix + levelIndex, rest + 0.3f);
        var length = rest;
        switch (levelIndex)
        {
            case 1:
                // from high behind the perch, down onto the street, then up to the giants coming in
                clip.SetPosition(Joint, KeyInterpolation.Smooth,
                    (0f, new Vector3(0f, 18f, -30f)), (0.9f, new Vector3(0f, 6f, -10f)), (2.3f, new Vector3(0f, 3f, -4f)),
                    (3.8f, new Vector3(0f, 1f, -1.5f)), (length, Vector3.Zero));
                clip.SetEuler(Joint, KeyInterpolation.Smooth,
                    (0f, new Vector3(28f, 0f, 0f)), (0.9f, new Vector3(16f, 0f, 0f)), (2.3f, new Vector3(-5f, 4f, 0f)),
                    (3.8f, new Vector3(-2f, 2f, 0f)), (length, Vector3.Zero));
                break;
            case 2:
                // a pan from the left flank across the humans to the creatures on the right
                clip.SetPosition(Joint, KeyInterpolation.Smooth,
                    (0f, new Vector3(-14f, 5f, -6f)), (1.1f, new Vector3(-8f, 3f, -3f)), (2.6f, new Vector3(4f, 2f, -2f)), (length, Vector3.Zero));
                clip.SetEuler(Joint, KeyInterpolation.Smooth,
                    (0f, new Vector3(14f, -38f, 0f)), (1.1f, new Vector3(15f, -12f, 0f)), (2.6f, new Vector3(-3f, 16f, 0f)),
                    (3.6f, new Vector3(-1f, 6f, 0f)), (length, Vector3.Zero));
                break;
            case 3:
                // a crane rise from low beside the perch: humans first, then up over the roofs to the creatures
                clip.SetPosition(Joint, KeyInterpolation.Smooth,
                    (0f, new Vector3(6f, -8f, 4f)), (1.0f, new Vector3(4f, -5f, 3f)), (2.4f, new Vector3(1f, 2f, 0f)), (length, Vector3.Zero));
                clip.SetEuler(Joint, KeyInterpolation.Smooth,
                    (0f, new Vector3(6f, 22f, 0f)), (1.0f, new Vector3(12f, 6f, 0f)), (2.4f, new Vector3(-8f, -3f, 0f)),
                    (3.4f, new Vector3(-3f, 0f, 0f)), (length, Vector3.Zero));
                break;
            case 4:
                // the boss: far out over the fight looking at it, a slow pull back past the humans to the perch
                clip.SetPosition(Joint, KeyInterpolation.Smooth,
                    (0f, new Vector3(0f, 20f, 110f)), (1.2f, new Vector3(0f, 16f, 90f)), (2.4f, new Vector3(0f, 14f, 70f)),
                    (3.6f, new Vector3(0f, 8f, 30f)), (4.8f, new Vector3(0f, 3f, 6f)), (length, Vector3.Zero));
                clip.SetEuler(Joint, KeyInterpolation.Smooth,
                    (0f, new Vector3(8f, 0f, 0f)), (1.2f, new Vector3(2f, 0f, 0f)), (2.4f, new Vector3(0f, 0f, 0f)),
                    (3.6f, new Vector3(24f, 0f, 0f)), (4.8f, new Vector3(6f, 0f, 0f)), (length, Vector3.Zero));
                break;
        }

        foreach (var (time, key) in events)
            clip.AddEvent(time, UIAnimationEvent.CallbackMethod, key);
        return clip;
    }

    /// <summary>Adds an intro state per level index to a camera-control controller: from
    /// <paramref name="idleState"/> on the trigger "start" while "i_level" is that index, ahead of any
    /// intro the controller already has; back to the idle state at the clip's end.</summary>
    public static void Install(AnimatorController controller, string idleState = "Idle")
    {
        var idle = controller.BaseLayer.FindState(idleState);
        if (idle is null)
            return;
        if (controller.Parameters.All(p => p.Name != "i_level"))
            controller.AddInt("i_level");
        var insertAt = 0;
        foreach (var level in LevelIndices)
        {
            var state = controller.BaseLayer.AddState(StatePrefix + level, Clip(level));
            state.AddTransition(idleState).WithExitTime(1f);
            idle.AddTransition(state.Name).When("start").When("i_level", AnimatorConditionMode.Equals, level);
            var added = idle.Transitions[^1];
            idle.Transitions.RemoveAt(idle.Transitions.Count - 1);
            idle.Transitions.Insert(insertAt++, added);
        }
    }
}
