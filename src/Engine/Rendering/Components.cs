using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>How a surface is drawn: colour, optional texture, transparency and glow.</summary>
public sealed partial class Material
{
    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>A texture handle the host understands (see <see cref="Texture"/>); null for plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Drawn after opaque surfaces, back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light the surface gives off on its own (not lit, not fogged by as much).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Unlit surfaces ignore the sun and ambient (sky, beams, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both faces drawn, the back lit as its own side (wing membranes, leaves, flags).</summary>
    public bool DoubleSided { get; set; }

    public Material Clone()
    {
        var copy = new Material(Color, Name) { Texture = Texture, Transparent = Transparent, Emission = Emission, Unlit = Unlit, DoubleSided = DoubleSided };
        copy.CopyValuesFrom(this);
        return copy;
    }
}

/// <summary>
/// Pixels for the renderer, made by code (window textures, icons). The host uploads them once and again
/// when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public int Id { get; } = Interlocked.Increment(ref nextId);

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, the first row at the top.</summary>
    public Color[] Pixels { get; }

    public bool Repeat { get; set; }

    public bool PointFilter { get; set; }

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c) => Pixels[(y * Width) + x] = c;

    public Color GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void MarkChanged() => Version++;
}

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Whether the sun's shadow map sees this surface (only opaque surfaces cast).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Local offset of the mesh inside the object (lets one object hold a shaped part).</summary>
    public Matrix4x4 MeshOffset { get; set; } = Matrix4x4.Identity;
}

public enum CameraClear
{
    SolidColor,
    Skybox,
    DepthOnly,
    Nothing,
}

/// <summary>A view into the world. Enabled cameras draw in order of <see cref="Depth"/>.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Skybox;

    public Color BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>How far this camera sees through the scene's fog: its start and end distances are
    /// multiplied by this (a rifle scope's optics cut the haze that the eye sees).</summary>
    public float HazeScale { get; set; } = 1f;

    /// <summary>
    /// The first enabled camera tagged "MainCamera". Health bars and aiming ask for it every step, so it
    /// looks through the engine's few cameras rather than every object of every scene.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = GameEngine.RequireCurrent().Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsDestroyed && c.IsActiveAndEnabled && c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }
            }

            return null;
        }
    }

    protected internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        GameObject.Engine.Cameras.Remove(this);
    }

    public float Aspect => GameEngine.RequireCurrent().ScreenHeight == 0 ? 1f : (float)GameEngine.RequireCurrent().ScreenWidth / GameEngine.RequireCurrent().ScreenHeight;

    /// <summary>World-to-view matrix (left-handed, looking down +Z).</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocalMatrix;

    /// <summary>Screen pixel (origin bottom left) of a world point, with depth in Z; Z &lt; 0 means behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var e = GameEngine.RequireCurrent();
        var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        if (MathF.Abs(v.Z) < 1e-6f)
        {
            return new Vector3(e.ScreenWidth / 2f, e.ScreenHeight / 2f, 0);
        }

        var x = v.X * f / (Aspect * v.Z);
        var y = v.Y * f / v.Z;
        return new Vector3((x + 1f) * 0.5f * e.ScreenWidth, (y + 1f) * 0.5f * e.ScreenHeight, v.Z);
    }

    /// <summary>World ray through a screen pixel (origin bottom left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var e = GameEngine.RequireCurrent();
        var f = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var nx = ((screen.X / Math.Max(1, e.ScreenWidth)) * 2f) - 1f;
        var ny = ((screen.Y / Math.Max(1, e.ScreenHeight)) * 2f) - 1f;
        var dirView = new Vector3(nx * f * Aspect, ny * f, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(dirView));
        return (Transform.Position, dir);
    }
}

/// <summary>The sun: a directional light along its object's forward.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;
}

/// <summary>Scene-wide lighting and fog.</summary>
public sealed partial class RenderSettings
{
    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.88f);

    /// <summary>Linear fog: no fog nearer than this distance.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Linear fog: full fog at this distance.</summary>
    public float FogEnd { get; set; } = 400f;


    public Color SkyTopColor { get; set; } = new(0.36f, 0.56f, 0.86f);

    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.85f, 0.93f);

    /// <summary>The settings of the running engine.</summary>
    public static RenderSettings Current => GameEngine.RequireCurrent().GetSystem<RenderWorld>().Settings;
}

/// <summary>Holds render settings per engine; the host's renderer reads it.</summary>
public sealed class RenderWorld : EngineSystem
{
    public RenderSettings Settings { get; set; } = new();
}
