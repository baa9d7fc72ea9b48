using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Game.Combat;
using TitanScope.Game.World;

namespace TitanScope.Game.Flow.Content;

/// <summary>
/// Gives the rig's camera-control animator the maps' own intros, one per level index: each plays on
/// "start" when "i_level" names it, moved onto the joint this rig's animator drives. Levels without an
/// intro of their own keep the rig's generic one.
/// </summary>
public static class LevelIntros
{
    public static void Install(PlayerView view)
    {
        if (view.an_CameraControl is not { Controller: AnimatorController controller } animator)
            return;
        var layer = controller.BaseLayer;
        var rest = layer.DefaultState;
        if (rest is null || layer.FindState(IntroCameraClips.StatePrefix + IntroCameraClips.LevelIndices[0]) is not null)
            return;
        if (controller.Parameters.All(p => p.Name != "i_level"))
            controller.AddInt("i_level");

        // the animator either sits on the moving joint itself or above it, as the default rig has it
        var joint = animator.GameObject == view.GameObject ? IntroCameraClips.Joint : string.Empty;
        var generic = layer.AnyStateTransitions.Concat(rest.Transitions).Where(t => t.Conditions.Any(c => c.Parameter == "start")).ToList();
        foreach (var level in IntroCameraClips.LevelIndices)
        {
            var state = layer.AddState(IntroCameraClips.StatePrefix + level, Retarget(IntroCameraClips.Clip(level), IntroCameraClips.Joint, joint));
            state.AddTransition(rest.Name).WithExitTime(1f);
            layer.AddAnyStateTransition(state.Name).When("start").When("i_level", AnimatorConditionMode.Equals, level);
            foreach (var t in generic)
                t.When("i_level", AnimatorConditionMode.NotEqual, level);
        }
    }

    /// <summary>A copy of <paramref name="clip"/> whose tracks on <paramref name="from"/> (and below it) drive <paramref name="to"/> instead.</summary>
    public static AnimationClip Retarget(AnimationClip clip, string from, string to)
    {
        var copy = new AnimationClip(clip.Name, clip.Length, clip.Loop);
        foreach (var track in clip.Tracks)
        {
            var path = track.Path == from ? to : track.Path.StartsWith(from + "/", StringComparison.Ordinal) ? Join(to, track.Path[(from.Length + 1)..]) : track.Path;
            switch (track.Curve)
            {
                case Vector3Track v when track.Property == AnimatedProperty.LocalPosition:
                    copy.SetPosition(path, v.Interpolation, v.Keys);
                    break;
                case Vector3Track v when track.Property == AnimatedProperty.LocalScale:
                    copy.SetScale(path, v.Interpolation, v.Keys);
                    break;
                case QuaternionTrack q:
                    copy.SetRotation(path, q.Interpolation, q.Keys);
                    break;
                case AnimationCurve c:
                    copy.SetFloat(path, track.PropertyName, c);
                    break;
                case FloatTrack f:
                    copy.SetFloat(path, track.PropertyName, f.Interpolation, f.Keys);
                    break;
            }
        }

        foreach (var e in clip.Events)
            copy.AddEvent(e.Time, e.FunctionName, e.StringParameter);
        return copy;
    }

    private static string Join(string a, string b) => a.Length == 0 ? b : a + "/" + b;
}
