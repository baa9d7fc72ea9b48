using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Core;

namespace TitanScope.Game.Combat;

/// <summary>
/// Where a kill camera may stand and whether it shows its target: the solid world it must stay out
/// of and see past, and the test of one frame — the target's centre in the middle 60 % of the picture
/// and nothing solid between the lens and it.
/// </summary>
public static class KillCamFraming
{
    /// <summary>The middle of the frame a target must be in, as a share of the width and of the height.</summary>
    public const float Middle = 0.6f;

    /// <summary>How far a camera keeps off a wall, in metres.</summary>
    public const float WallMargin = 0.4f;

    /// <summary>Buildings, the ground and props: what a camera must not stand in or look through.</summary>
    public static readonly int SolidMask = LayerMask.GetMask(GameLayers.Default, GameLayers.Ground, GameLayers.Props, GameLayers.ShatterBuildings);

    /// <summary>
    /// The place on the way from <paramref name="anchor"/> (a point in the open: the round) to
    /// <paramref name="wanted"/> that is clear of walls: the wanted place itself when nothing is in between.
    /// </summary>
    public static Vector3 OutsideWalls(Vector3 anchor, Vector3 wanted)
    {
        var way = wanted - anchor;
        var length = way.Length();
        if (length < 1e-4f)
        {
            return wanted;
        }

        var dir = way / length;
        return Physics.SphereCast(anchor, WallMargin * 0.5f, dir, out var hit, length + WallMargin, SolidMask)
            ? anchor + (dir * Math.Max(0f, hit.Distance - WallMargin))
            : wanted;
    }

    /// <summary>
    /// Nothing solid lies between <paramref name="from"/> and <paramref name="target"/> (a metre's grace
    /// at the target, its own body); props the camera draws see-through (<paramref name="seenThrough"/>) hide nothing.
    /// </summary>
    public static bool Sees(Vector3 from, Vector3 target, Func<PropController, bool>? seenThrough = null)
    {
        var way = target - from;
        var length = way.Length();
        if (length < 1e-3f)
        {
            return true;
        }

        if (seenThrough is null)
        {
            return !Physics.Raycast(from, way / length, out var hit, length, SolidMask) || hit.Distance >= length - 1f;
        }

        foreach (var hit in Physics.RaycastAll(from, way / length, length, SolidMask))
        {
            if (hit.Distance < length - 1f && !(hit.Collider.GetComponentInParent<PropController>() is { } prop && seenThrough(prop)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Draws the props between <paramref name="from"/> and <paramref name="to"/> see-through with
    /// <paramref name="material"/>, remembering them in <paramref name="props"/> so they can be given back.
    /// </summary>
    public static void SeeThrough(List<PropController> props, Vector3 from, Vector3 to, float radius, Material material)
    {
        var way = to - from;
        var length = way.Length();
        if (length < 1e-3f)
        {
            return;
        }

        foreach (var hit in Physics.SphereCastAll(from, radius, way / length, length, GameLayers.PropsMask))
        {
            if (hit.Collider.GetComponentInParent<PropController>() is { } prop && !props.Contains(prop))
            {
                prop.AlphaTransparency(material);
                props.Add(prop);
            }
        }
    }

    /// <summary>Gives every prop in <paramref name="props"/> its own looks back and forgets them.</summary>
    public static void Restore(List<PropController> props)
    {
        foreach (var prop in props)
        {
            if (prop.Exists())
            {
                prop.RestTransparency();
            }
        }

        props.Clear();
    }

    /// <summary>The frame shows the kill: the target is in the middle and can be seen (through the props drawn see-through).</summary>
    public static bool Shows(Camera camera, Vector3 target, Func<PropController, bool>? seenThrough = null) =>
        InMiddle(camera, target) && Sees(camera.Transform.Position, target, seenThrough);

    /// <summary>The target's centre lies in the middle of the camera's picture.</summary>
    public static bool InMiddle(Camera camera, Vector3 target)
    {
        var e = GameEngine.RequireCurrent();
        var p = camera.WorldToScreenPoint(target);
        if (p.Z <= camera.NearClip)
        {
            return false;
        }

        var margin = (1f - Middle) / 2f;
        var x = p.X / Math.Max(1, e.ScreenWidth);
        var y = p.Y / Math.Max(1, e.ScreenHeight);
        return x >= margin && x <= 1f - margin && y >= margin && y <= 1f - margin;
    }

}
