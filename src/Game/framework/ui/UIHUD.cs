using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.UI;

/// <summary>
/// A UI element that follows a point of the 3D world on screen (health bars over creatures). Its
/// anchors must sit at its canvas's lower-left corner. When the target is deactivated the element
/// hides its children and stops moving.
/// </summary>
public class UIHUD : UITool
{
    public GameObject? Tager;
    public RectTransform? Rect_HUDUI;
    public RectTransform? sCanvas;
    public Vector2 HUDPos;
    public Vector2 CanvasSizeDelta;
    public float f_Smooth = 20;
    public bool b_first;

    public override void SuperOnAwake()
    {
        Rect_HUDUI = Transform as RectTransform;
        sCanvas = GameObject.Find("Canvas")?.Transform as RectTransform;
    }

    public override void SuperOnStart()
    {
    }

    protected override void OnEnable()
    {
        b_first = false;
        if (Tager.Exists())
        {
            HUDFollow(Tager!.Transform);
        }
    }

    protected override void FixedUpdate() => UpdatePoint();

    /// <summary>Once per physics step: follow the target, or hide the children while it is inactive.</summary>
    public void UpdatePoint()
    {
        RefreshCanvasSize();
        if (!Tager.Exists() || Rect_HUDUI is null || Rect_HUDUI.GameObject.IsDestroyed)
        {
            return;
        }

        if (Tager!.ActiveInHierarchy)
        {
            HUDFollow(Tager.Transform);
            return;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(false);
        }
    }

    /// <summary>Places the element over <paramref name="tran"/> now.</summary>
    public virtual void HUDFollow(Transform tran)
    {
        RefreshCanvasSize();
        var cam = Camera.Main;
        if (cam is null || Rect_HUDUI is null)
        {
            return;
        }

        var engine = GameObject.Engine;
        var screen = cam.WorldToScreenPoint(tran.Position);
        var viewport = new Vector2(screen.X / Math.Max(1, engine.ScreenWidth), screen.Y / Math.Max(1, engine.ScreenHeight));
        HUDPos = new Vector2(viewport.X * CanvasSizeDelta.X, viewport.Y * CanvasSizeDelta.Y);
        Rect_HUDUI.AnchoredPosition = HUDPos;
    }

    private void RefreshCanvasSize()
    {
        if (sCanvas is { GameObject.IsDestroyed: false })
        {
            CanvasSizeDelta = sCanvas.Rect.Size;
        }
    }
}
