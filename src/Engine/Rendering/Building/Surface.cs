namespace TitanScope.Engine.Rendering;

/// <summary>How a built shape's surface is shaded.</summary>
[Flags]
public enum Surface
{
    /// <summary>Normals averaged across shared corners: figures, people, rounded things.</summary>
    Smooth = 0,

    /// <summary>One normal per triangle: rocks, terrain, rubble, trees.</summary>
    Flat = 1,

    /// <summary>Both faces drawn, the back lit from behind: membranes, leaves, cloth.</summary>
    DoubleSided = 2,
}
