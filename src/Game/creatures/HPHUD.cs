using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Creatures;

/// <summary>
/// A creature's health bar on the 2D HUD canvas, following its point on screen, with an edge arrow
/// when the creature is off screen. Taken from the pool "UI/Prefabs/HPHUD_Player".
/// </summary>
public class HPHUD : UIHUD
{
    public const string PoolName = "UI/Prefabs/HPHUD_Player";
    public const string CanvasPath = "UICanva/2DHUDCanvas";

    /// <summary>How far above its point the bar floats for a creature at the camera (pixels); nothing at 100 units.</summary>
    public const float NearLift = 200f;

    public RectTransform? rect_pointing;
    public SliderProgressBars? slider_hp;
    public GameObject? go_Bar;

    /// <summary>The health written on the bar, shown when the player asks for shapes as well as colours.</summary>
    public Text? tx_Marks;
    public bool b_showHUD;
    public bool b_showPoint;

    private bool nanReported;

    public bool IsShowHUD => b_showHUD;

    /// <summary>True while the followed point lies inside the canvas (the bar may show, the arrow not).</summary>
    public bool IsOnScreen { get; private set; } = true;

    public override void SuperOnAwake()
    {
        base.SuperOnAwake();
        sCanvas = Transform.Parent as RectTransform ?? sCanvas;
    }

    /// <summary>Takes a bar from the pool onto the HUD canvas, following <paramref name="target"/>; null without the canvas.</summary>
    public static HPHUD? Take(GameObject target)
    {
        var canvas = GameObject.Find(CanvasPath);
        if (canvas is null)
            return null;
        var go = PoolManager.Instance?.CreatePool(PoolName, canvas.Transform);
        var hud = go?.GetComponent<HPHUD>();
        if (hud is null)
            return null;
        hud.Tager = target;
        hud.sCanvas = canvas.Transform as RectTransform;
        hud.nanReported = false;
        return hud;
    }

    public virtual void LoadHp(int hp, int maxhp)
    {
        if (slider_hp is null)
            return;
        slider_hp.MaxValue = Math.Max(1, maxhp);
        slider_hp.Value = hp;
        slider_hp.nowValue = hp;
        ShowMarks(hp);
    }

    /// <summary>The health as a share ("64 %") on the bar while the colour-free marks are on.</summary>
    public void ShowMarks(int hp)
    {
        if (tx_Marks is null || slider_hp is null)
            return;
        var on = PlayerOptions.IsOn(PlayerOptions.ColourBlindMarks);
        tx_Marks.GameObject.SetActive(on);
        if (on)
            tx_Marks.Value = $"{(int)Math.Ceiling(100.0 * Math.Max(0, hp) / Math.Max(1f, slider_hp.MaxValue))} %";
    }

    public virtual void UpdateHp(int hp, ED_Void? callback)
    {
        if (slider_hp is null)
        {
            callback?.Invoke();
            return;
        }

        slider_hp.LerpAdd(Math.Max(0, hp), callback);
        ShowMarks(hp);
    }

    public virtual void SetHUDActive(bool b)
    {
        b_showHUD = b;
        go_Bar?.SetActive(b && IsOnScreen);
    }

    public virtual void SetPointctive(bool b)
    {
        b_showPoint = b;
        rect_pointing?.GameObject.SetActive(b && !IsOnScreen);
    }

    protected override void FixedUpdate()
    {
        if (sCanvas is { GameObject.IsDestroyed: false } canvas && Vector2.DistanceSquared(canvas.Rect.Size, CanvasSizeDelta) >= 1e-10f)
            CanvasSizeDelta = canvas.Rect.Size;

        if (!Tager.Exists())
        {
            if (GameObject.ActiveSelf)
                GameObject.SetActive(false);
            return;
        }

        var p = Tager!.Transform.Position;
        if (float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z))
        {
            OnNaN();
            return;
        }

        HUDFollow(Tager.Transform);
    }

    // a creature whose position went bad can never be shot again: it dies, and the tip shows the code
    private void OnNaN()
    {
        if (nanReported)
            return;
        nanReported = true;
        UITipsPanel.PopupTips("6", Color.Red);
        var giant = Tager!.GetComponentInParent<CharacterGiants>();
        if (giant is null)
            return;
        giant.DropOutBody(BodyPart.None, 9999, Vector3.Zero, Vector3.Zero);
        Log.Error("Kill Giants When NaN");
    }

    public override void HUDFollow(Transform tran)
    {
        var cam = Camera.Main;
        if (cam is null || Rect_HUDUI is null)
            return;
        var engine = GameObject.Engine;
        var screen = cam.WorldToScreenPoint(tran.Position);
        var size = CanvasSizeDelta;
        var pos = new Vector2(screen.X / Math.Max(1, engine.ScreenWidth) * size.X, screen.Y / Math.Max(1, engine.ScreenHeight) * size.Y);

        // behind the camera the projection mirrors: push the point to the far edge below
        var behind = screen.Z < 0;
        if (behind)
            pos = new Vector2(size.X - pos.X, -1f);

        var outside = behind || pos.X < 0 || pos.X > size.X || pos.Y < 0 || pos.Y > size.Y;
        if (outside)
        {
            pos = Vector2.Clamp(pos, Vector2.Zero, size);
            PointArrowFrom(pos, size);
            if (rect_pointing is not null && !rect_pointing.GameObject.ActiveSelf && b_showPoint)
                rect_pointing.GameObject.SetActive(true);
        }
        else if (rect_pointing is not null && rect_pointing.GameObject.ActiveSelf)
        {
            rect_pointing.GameObject.SetActive(false);
        }

        IsOnScreen = !outside;
        if (b_showHUD && go_Bar is not null && go_Bar.ActiveSelf != IsOnScreen)
            go_Bar.SetActive(IsOnScreen);

        var distance = Vector3.Distance(cam.Transform.Position, tran.Position);
        pos.Y += Math.Max(0, 100f - distance) / 100f * NearLift;
        HUDPos = pos;
        Rect_HUDUI.AnchoredPosition = pos;
    }

    // the arrow at the edge points from the screen's middle out toward the creature
    private void PointArrowFrom(Vector2 pos, Vector2 size)
    {
        if (rect_pointing is null)
            return;
        var dir = pos - (size / 2f);
        if (dir.LengthSquared() < 1e-6f)
            return;
        var angle = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        rect_pointing.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (angle - 90f) * (MathF.PI / 180f));
    }
}
