using System.Numerics;
using TitanScope.Engine.Animation;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// The gentle hover of a helicopter carrying a human along its flight path: the path cart's animator
/// swings its "bob" child, in one of five swings picked by the float "f_helicopter" (the rider picks one at
/// random), so helicopters side by side do not bob in step.
/// </summary>
public static class HelicopterBob
{
    public const string Parameter = "f_helicopter";

    /// <summary>The cart's child the swing moves; the rider and its helicopter sit under it.</summary>
    public const string Node = "bob";

    public const int Swings = 5;

    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        public AnimatorController? Controller;
    }

    private static Made S => GameServices.State<Made>();

    public static AnimatorController Controller()
    {
        if (S.Controller is not null)
            return S.Controller;
        var c = new AnimatorController("helicopter_bob");
        c.AddFloat(Parameter);
        for (var i = 0; i < Swings; i++)
        {
            // each swing has its own period, height and sway
            var period = 2.2f + (0.35f * i);
            var rise = 0.25f + (0.06f * i);
            var sway = (i % 2 == 0 ? 1f : -1f) * (2f + i);
            var clip = new AnimationClip("bob_" + i, period, loop: true);
            clip.SetPosition(Node, KeyInterpolation.Smooth,
                (0f, Vector3.Zero), (period / 2f, new Vector3(0, rise, 0)), (period, Vector3.Zero));
            clip.SetEuler(Node, KeyInterpolation.Smooth,
                (0f, new Vector3(0, 0, -sway)), (period / 2f, new Vector3(0, 0, sway)), (period, new Vector3(0, 0, -sway)));
            var state = c.AddState(clip.Name, clip);
            if (i == 0)
                c.BaseLayer.DefaultState = state;
            c.AddAnyStateTransition(clip.Name, 0.2f)
                .When(Parameter, AnimatorConditionMode.Greater, i - 0.5f)
                .When(Parameter, AnimatorConditionMode.Less, i + 0.5f);
        }

        return S.Controller = c;
    }
}
