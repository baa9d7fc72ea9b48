using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Rules;

namespace TitanScope.Game.Combat.Touch;

/// <summary>
/// One finger as three events: down, drag and up. Aiming is relative: the finger moves a virtual aim
/// point that starts at the screen centre, and drags report the aim point's offset from the centre as
/// an angle pair (−1..1 across the allowed area). On the desktop the mouse is the finger; the comfort
/// settings add a click-to-toggle scope, a sensitivity and an inverted vertical, and Space with the
/// arrow keys stands in for the finger.
/// </summary>
public class TouchController : UITool, IPointerDownHandler
{
    /// <summary>Aim-point speed of the arrow keys, in screen heights per second.</summary>
    public const float KeyAimSpeed = 0.35f;

    public float Max_Top = 1f;
    public float Max_Down = 1f;
    public float Max_Left = 1f;
    public float Max_Right = 1f;
    public float CamareRotationSpeed = 1f;
    public bool IsBeginPointerForCenter = true;
    public bool IsFollowFinger;
    public bool IsUpdateDrag;
    public bool b_CanTouch = true;
    public bool b_CanDrag;
    public float f_sensitivity = 1f;

    /// <summary>Aim-point travel per pixel of finger travel on each axis, set by the player view for the scope's zoom (<see cref="ScopeAim"/>).</summary>
    public Vector2 AimGain = Vector2.One;
    public bool b_Down;
    public Vector2 StartScreenPoint;
    public Vector2 OldScreenPoint;
    public Vector2 ScreenCenter;
    public Vector2 Angle;
    public Vector2 touch_offects;
    public Vector2 OldMousePosition;
    public Canvas? TheCanvas;
    public RectTransform? rectTransform;
    public float offect_top;
    public float offect_down;
    public float offect_left;
    public float offect_right;

    public ED_Void_V1_V2? ED_OnTouchDown;
    public ED_Void_V1_V2? ED_OnTouchUp;
    public ED_Void_V1_V2_V3? ED_OnTouchMove;
    public ED_Void_V1_V2_V3? ED_OnTouchRotation;

    /// <summary>Which input holds the current touch.</summary>
    public enum TouchSource
    {
        None,
        Pointer,
        PointerToggle,
        Keyboard,
        KeyToggle,
    }

    public TouchSource Source { get; private set; }

    private Vector2 keyFinger;
    private int beganFrame = -1;
    private int screenW;
    private int screenH;

    public override void SuperOnAwake()
    {
        TheCanvas = GameObject.Find("Canvas")?.GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        rectTransform = Transform as RectTransform;
        MeasureScreen();
        StartScreenPoint = ScreenCenter;
    }

    public override void SuperOnStart() => b_CanTouch = true;

    /// <summary>Centre and aim limits for the current window size (the desktop window can be resized).</summary>
    private void MeasureScreen()
    {
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        if (w == screenW && h == screenH)
        {
            return;
        }

        var wasCentred = StartScreenPoint == ScreenCenter;
        screenW = w;
        screenH = h;
        ScreenCenter = new Vector2(w / 2f, h / 2f);
        offect_top = (h / 2f) + (Max_Top * h / 2f);
        offect_down = (h / 2f) - (Max_Down * h / 2f);
        offect_left = (w / 2f) - (Max_Left * w / 2f);
        offect_right = (w / 2f) + (Max_Right * w / 2f);
        StartScreenPoint = wasCentred ? ScreenCenter : Clamp(StartScreenPoint);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!b_CanTouch || b_Down)
        {
            return;
        }

        // only a press on the bare panel aims: a button drawn over it keeps its press
        var under = GameObject.Engine.GetSystem<EventSystem>().RaycastAll(eventData.Position);
        if (under.Count != 1 || under[0].GameObject != GameObject)
        {
            return;
        }

        Begin(eventData.Position, AimComfort.ToggleScope ? TouchSource.PointerToggle : TouchSource.Pointer);
    }

    private void Begin(Vector2 press, TouchSource source)
    {
        MeasureScreen();
        b_Down = true;
        Source = source;
        beganFrame = Time.FrameCount;
        if (IsBeginPointerForCenter)
        {
            StartScreenPoint = ScreenCenter;
        }
        else if (IsFollowFinger)
        {
            StartScreenPoint = Clamp(press);
        }

        OldScreenPoint = press;
        OldMousePosition = Input.PointerPosition;
        keyFinger = press;
        OnTouchDown(StartScreenPoint, PositionConvert(rectTransform, StartScreenPoint));
    }

    protected override void Update()
    {
        MeasureScreen();
        if (b_CanTouch && !b_Down && AimComfort.KeyboardAim)
        {
            if (ControlBindings.Pressed(ControlBindings.RaiseScope))
            {
                Begin(ScreenCenter, TouchSource.Keyboard);
                return;
            }

            if (ControlBindings.Pressed(ControlBindings.ToggleScope))
            {
                Begin(ScreenCenter, TouchSource.KeyToggle);
                return;
            }
        }

        UpdateTouch();
    }

    public virtual void UpdateTouch()
    {
        if (!b_CanTouch || !b_Down)
        {
            return;
        }

        switch (Source)
        {
            case TouchSource.Keyboard:
            case TouchSource.KeyToggle:
                UpdateKeys();
                return;
            case TouchSource.PointerToggle:
                // the second click fires; the press that raised the scope is still "down" in its own frame
                if (Input.GetMouseButtonDown(0) && Time.FrameCount != beganFrame)
                {
                    PointerUp(Input.PointerPosition);
                    return;
                }

                break;
            default:
                if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0))
                {
                    PointerUp(Input.PointerPosition);
                    return;
                }

                break;
        }

        var pos = Input.PointerPosition;
        if (!IsUpdateDrag)
        {
            if (pos == OldMousePosition)
            {
                return;
            }

            OldMousePosition = pos;
        }

        Drag(pos, 0f);
    }

    private void UpdateKeys()
    {
        // held: letting go fires; toggled: the toggle again or the fire key fires; either way fire fires at once
        var fire = Source == TouchSource.Keyboard
            ? !ControlBindings.Held(ControlBindings.RaiseScope)
            : Time.FrameCount != beganFrame && ControlBindings.Pressed(ControlBindings.ToggleScope);
        if (fire || ControlBindings.Pressed(ControlBindings.Fire))
        {
            PointerUp(keyFinger);
            return;
        }

        var step = KeyAimSpeed * screenH * Time.UnscaledDeltaTime;
        var move = Vector2.Zero;
        if (ControlBindings.Held(ControlBindings.AimLeft))
        {
            move.X -= step;
        }

        if (ControlBindings.Held(ControlBindings.AimRight))
        {
            move.X += step;
        }

        if (ControlBindings.Held(ControlBindings.AimUp))
        {
            move.Y += step;
        }

        if (ControlBindings.Held(ControlBindings.AimDown))
        {
            move.Y -= step;
        }

        var stick = new Vector2(Input.Pad.GetAxis(PadAxis.LeftX), Input.Pad.GetAxis(PadAxis.LeftY));
        move += StickAim.Move(stick, (float)PlayerOptions.Get(PlayerOptions.PadDeadZone), (float)PlayerOptions.Get(PlayerOptions.PadSensitivity), step);

        if (move == Vector2.Zero && !IsUpdateDrag)
        {
            return;
        }

        keyFinger += move;
        Drag(keyFinger, 0f);
    }

    /// <summary>Moves the aim point by the finger's movement since the last drag.</summary>
    public void Drag(Vector2 p, float j)
    {
        if (!b_CanTouch)
        {
            return;
        }

        if (!b_CanDrag)
        {
            OldScreenPoint = p;
            return;
        }

        // the player's mouse sensitivity, and on top of it their multiplier for aiming through the scope
        var sensitivity = f_sensitivity * AimComfort.Sensitivity * (float)PlayerOptions.Get(PlayerOptions.ScopedSensitivity);
        var dy = (p.Y - OldScreenPoint.Y) * sensitivity;
        if (AimComfort.InvertVertical)
        {
            dy = -dy;
        }

        var m = new Vector2((p.X - OldScreenPoint.X) * sensitivity, dy + j);
        touch_offects = m;
        OldScreenPoint = p;
        StartScreenPoint = Clamp(StartScreenPoint + (m * CamareRotationSpeed * AimGain));
        Angle = AngleOf(StartScreenPoint);
        OnTouchMove(Angle, StartScreenPoint, PositionConvert(rectTransform, StartScreenPoint));
    }

    /// <summary>Aim-point travel per pixel of finger travel on each axis, all factors together.</summary>
    public Vector2 DragGain => AimGain * (f_sensitivity * AimComfort.Sensitivity * CamareRotationSpeed);

    /// <summary>Puts the aim point on <paramref name="aim"/> (kept inside its limits): the next drag measures from there.</summary>
    public void PlaceAimPoint(Vector2 aim)
    {
        MeasureScreen();
        StartScreenPoint = Clamp(aim);
        Angle = AngleOf(StartScreenPoint);
    }

    private Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, offect_left, offect_right), Math.Clamp(p.Y, offect_down, offect_top));

    /// <summary>The angle pair of an aim point: x grows to the right, y grows downward.</summary>
    public Vector2 AngleOf(Vector2 aim) =>
        new(2f * (aim.X - (screenW / 2f)) / (offect_left + offect_right), -2f * (aim.Y - (screenH / 2f)) / (offect_top + offect_down));

    /// <summary>The aim point (screen pixels) whose angle pair is <paramref name="angle"/>; the inverse of <see cref="AngleOf"/>.</summary>
    public Vector2 ScreenPointForAngle(Vector2 angle)
    {
        MeasureScreen();
        return new Vector2((angle.X * (offect_left + offect_right) / 2f) + (screenW / 2f), (-angle.Y * (offect_top + offect_down) / 2f) + (screenH / 2f));
    }

    public void PointerUp(Vector2 p)
    {
        if (!b_CanTouch)
        {
            return;
        }

        b_Down = false;
        Source = TouchSource.None;
        OnTouchUp(StartScreenPoint, PositionConvert(rectTransform, StartScreenPoint));
    }

    /// <summary>
    /// The window lost the pointer (focus gone, the window hidden): a touch in progress is dropped without
    /// firing, since its release will never be seen.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || !b_Down)
        {
            return;
        }

        ResetTouch();
        ED_OnTouchCancel?.Invoke();
    }

    /// <summary>Raised when a touch is dropped without a release.</summary>
    public ED_Void? ED_OnTouchCancel;

    public virtual void ResetTouch()
    {
        b_Down = false;
        Source = TouchSource.None;
        StartScreenPoint = ScreenCenter;
    }

    public virtual void OnTouchDown(Vector2 screen, Vector2 uiPos) => ED_OnTouchDown?.Invoke(screen, uiPos);

    public virtual void OnTouchUp(Vector2 screen, Vector2 uiPos) => ED_OnTouchUp?.Invoke(screen, uiPos);

    public virtual void OnTouchMove(Vector2 angle, Vector2 screen, Vector2 uiPos) => ED_OnTouchMove?.Invoke(angle, screen, uiPos);

    public virtual void OnTouchRotation(Vector2 position, Vector2 screen, Vector2 uiPos) => ED_OnTouchRotation?.Invoke(position, screen, uiPos);

    /// <summary>A screen point in the local space of <paramref name="rect"/>.</summary>
    public static Vector2 PositionConvert(RectTransform? rect, Vector2 pos) => rect is null ? pos : rect.ScreenToLocal(pos);
}
