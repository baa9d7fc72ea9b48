using System.Numerics;

namespace TitanScope.Engine.UI;

/// <summary>
/// The root of a tree of UI elements drawn over the 3D view. Its own rectangle covers the window in
/// canvas units (window pixels divided by the scale factor). Canvases draw in ascending
/// <see cref="SortingOrder"/>; equal orders draw in the order they were enabled.
/// </summary>
public sealed class Canvas : GameBehaviour
{
    private int sortingOrder;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Pixels per canvas unit; set by a <see cref="CanvasScaler"/> when there is one.</summary>
    public float ScaleFactor { get; set; } = 1f;

    internal int Serial { get; private set; }

    public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException($"canvas '{Name}' needs a RectTransform");

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    protected override void OnEnable()
    {
        Serial = GameObject.Engine.Counters.NextCanvasSerial();
        UISystem.Of(GameObject.Engine).Register(this);
    }

    protected override void OnDisable() => UISystem.Of(GameObject.Engine).Unregister(this);

    /// <summary>Fits the canvas to a window of this size; the UI system calls it before events and drawing.</summary>
    public void FitTo(int screenWidth, int screenHeight)
    {
        var rt = RectTransform;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled)
        {
            ScaleFactor = scaler.ScaleWithUser(screenWidth, screenHeight, UISystem.Of(GameObject.Engine).UserScale);
        }

        var scale = ScaleFactor > 1e-6f ? ScaleFactor : 1f;
        var size = new Vector2(Math.Max(screenWidth, 1) / scale, Math.Max(screenHeight, 1) / scale);
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
        }

        if (rt.Pivot != new Vector2(0.5f, 0.5f))
        {
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }

        if (rt.SizeDelta != size)
        {
            rt.SizeDelta = size;
        }

        var s = new Vector3(scale, scale, 1);
        if (rt.LocalScale != s)
        {
            rt.LocalScale = s;
        }

        var center = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0);
        if (rt.Parent is null)
        {
            if (rt.LocalPosition != center)
            {
                rt.LocalPosition = center;
            }
        }
        else if (Vector3.DistanceSquared(rt.Position, center) > 1e-6f)
        {
            rt.Position = center;
        }

        if (rt.LocalRotation != Quaternion.Identity)
        {
            rt.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Brings every canvas of the running engine up to date with the window and its layouts.</summary>
    public static void ForceUpdateCanvases() => UISystem.Of(GameEngine.RequireCurrent()).UpdateLayout();
}

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>How a screen-size scale meets a window whose shape differs from the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>The width and height ratios blended by <see cref="CanvasScaler.MatchWidthOrHeight"/>; on a much wider or taller window the reference runs off the screen.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the whole reference rectangle stays inside the window and the canvas grows along the longer side.</summary>
    Expand,
}

/// <summary>
/// Scales a canvas from a reference resolution to the window: with <see cref="ScreenMatchMode.Expand"/>
/// by the smaller of the width and height ratios, otherwise by the two blended in log space by
/// <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height). The player's UI scale
/// (<see cref="UISystem.UserScale"/>) multiplies the result.
/// </summary>
public sealed class CanvasScaler : GameBehaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public ScreenMatchMode ScreenMatch { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>
    /// How small the canvas may get when the player enlarges the interface, as a share of the reference
    /// resolution: beyond it a larger interface would no longer fit the screens designed for the reference,
    /// so the enlargement stops where the window runs out of room. Shrinking is never limited.
    /// </summary>
    public float MinimumShare { get; set; } = 0.8f;

    /// <summary>The scale with the player's interface size applied, enlarged no further than the window has room for.</summary>
    public float ScaleWithUser(int screenWidth, int screenHeight, float userScale)
    {
        var fit = ComputeScale(screenWidth, screenHeight);
        var scale = fit * userScale;
        if (userScale <= 1f || MinimumShare <= 0f || UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return scale;
        }

        var room = Math.Min(Math.Max(screenWidth, 1) / (ReferenceResolution.X * MinimumShare), Math.Max(screenHeight, 1) / (ReferenceResolution.Y * MinimumShare));
        return Math.Max(fit, Math.Min(scale, room));
    }

    /// <summary>The scale used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return Math.Max(ScaleFactor, 1e-3f);
        }

        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1;
        if (ScreenMatch == ScreenMatchMode.Expand)
        {
            return Math.Min(Math.Max(screenWidth, 1) / rw, Math.Max(screenHeight, 1) / rh);
        }

        var lw = MathF.Log2(Math.Max(screenWidth, 1) / rw);
        var lh = MathF.Log2(Math.Max(screenHeight, 1) / rh);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, lw + ((lh - lw) * m));
    }
}

/// <summary>
/// Fades and switches off input for a whole subtree: alpha multiplies down the tree, and input is
/// taken away when any group above says so (unless a group ignores its parents).
/// </summary>
public sealed class CanvasGroup : GameBehaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether selectables below take input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below catch the pointer; off lets presses through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the alpha and switches of groups above from reaching this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha, interactable and raycast switches in force at <paramref name="t"/>.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(Transform t)
    {
        var a = 1f;
        var interactable = true;
        var blocks = true;
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled)
            {
                continue;
            }

            a *= g.alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups)
            {
                break;
            }
        }

        return (a, interactable, blocks);
    }
}
