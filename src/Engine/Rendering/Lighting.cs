namespace TitanScope.Engine.Rendering;

/// <summary>How the sun's shadows are drawn; the quality setting the player or the device picks.</summary>
public enum ShadowQuality
{
    /// <summary>No shadow map: objects with a <see cref="BlobShadow"/> get a soft dark disc on the ground instead.</summary>
    Off,

    /// <summary>A 1024² shadow map with a small soft edge.</summary>
    Low,

    /// <summary>A 2048² shadow map with a wider soft edge.</summary>
    High,
}

/// <summary>Sky light, rim light and shadows: the parts of the scene's lighting beyond sun and fog.</summary>
public sealed partial class RenderSettings
{
    /// <summary>Ambient light from above (the sky's share of the hemisphere light).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.50f, 0.56f, 0.66f);

    /// <summary>Ambient light from below (light thrown back by the ground).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.36f, 0.33f, 0.30f);

    /// <summary>Setting it lights sky and ground alike; reading it gives their average.</summary>
    public Color AmbientColor
    {
        get => Color.Lerp(AmbientSkyColor, AmbientGroundColor, 0.5f);
        set
        {
            AmbientSkyColor = value;
            AmbientGroundColor = value;
        }
    }

    /// <summary>Strength of the light rim on silhouettes (0 off); it takes the sky colour.</summary>
    public float RimStrength { get; set; } = 0.35f;

    public ShadowQuality Shadows { get; set; } = ShadowQuality.High;

    /// <summary>How dark a shadow is: 0.35 takes 35 % of the sun and sky light away.</summary>
    public float ShadowStrength { get; set; } = 0.35f;

    /// <summary>
    /// Shadows reach this far from the camera, along its view, fading out over the last 15 %. Far enough for
    /// targets at sniping range; a narrow (zoomed) view packs the same map into a smaller area, so it sharpens.
    /// </summary>
    public float ShadowDistance { get; set; } = 220f;
}

/// <summary>
/// A soft dark disc on the ground under the object, drawn only while the shadow map is off, so standing
/// figures stay grounded on cheap settings.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Radius of the disc in metres.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>Darkness at the centre (0..1).</summary>
    public float Strength { get; set; } = 0.45f;

    /// <summary>
    /// Ground layers the disc is laid on, found by a ray straight down from the object (leave the object's own
    /// layers out). 0, the default, lays it at the object's own origin: right for figures whose origin is at their feet.
    /// </summary>
    public int GroundMask { get; set; }

    /// <summary>How far below the object the ground is looked for.</summary>
    public float MaxDrop { get; set; } = 50f;

    /// <summary>Where the object stands on its ground (a ray start above its origin).</summary>
    public float RayStartHeight { get; set; } = 1f;
}
