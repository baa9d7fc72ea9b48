namespace TitanScope.Engine.Physics;

/// <summary>How a body's object is drawn between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The object stands where the last step put it (steps show as jumps at high frame rates or in slow motion).</summary>
    None,

    /// <summary>The object glides from the previous step's pose to the last one's, a step behind the solver.</summary>
    Interpolate,
}
