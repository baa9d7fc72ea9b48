using System.Numerics;

namespace TitanScope.Engine.UI;

/// <summary>
/// Works the interface without a mouse: the navigation actions move a focus between the controls a
/// click would reach (Tab in reading order, the arrows and the pad's cross to the nearest control that
/// way), the confirm action presses the focused one. The host draws a ring round it while the player
/// navigates this way; moving or pressing the mouse hides it again.
/// </summary>
public sealed class FocusNavigator : EngineSystem
{
    private readonly List<Selectable> candidates = [];
    private readonly PointerEventData press = new();

    public override int Order => -80;

    public string ConfirmAction { get; set; } = "Confirm";

    public string NextAction { get; set; } = "NavNext";

    public string UpAction { get; set; } = "NavUp";

    public string DownAction { get; set; } = "NavDown";

    public string LeftAction { get; set; } = "NavLeft";

    public string RightAction { get; set; } = "NavRight";

    /// <summary>While this answers yes (the scope is up, a key is being rebound) the navigation keys belong to the game.</summary>
    public Func<bool>? Suspended { get; set; }

    /// <summary>Set while something else reads the keys (a control being rebound); the navigation waits.</summary>
    public object? Hold { get; set; }

    public Selectable? Focused { get; private set; }

    /// <summary>Whether the ring should show: the player moved the focus by key or pad and has not touched the mouse since.</summary>
    public bool RingVisible => Focused is not null && keyed;

    private bool keyed;

    /// <summary>The focused control's rectangle in screen pixels (origin bottom left).</summary>
    public Rect? FocusRect => Focused?.RectTransform.ScreenRect;

    /// <summary>Every control a click at its centre would reach now, in reading order (top to bottom, left to right).</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        candidates.Clear();
        foreach (var s in Engine.Scenes.FindObjectsOfType<Selectable>())
        {
            if (IsReachable(s))
            {
                candidates.Add(s);
            }
        }

        candidates.Sort(static (a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            return Math.Abs(ca.Y - cb.Y) > 12f ? cb.Y.CompareTo(ca.Y) : ca.X.CompareTo(cb.X);
        });
        return candidates;
    }

    /// <summary>Moves the focus to <paramref name="control"/> (as a Tab would), showing the ring.</summary>
    public void Focus(Selectable? control)
    {
        Focused = control;
        keyed = control is not null;
    }

    protected internal override void BeforeFrame()
    {
        var input = Engine.Input;
        if (input.PointerDelta != Vector2.Zero || input.GetButtonDown(0) || input.GetButtonDown(1))
        {
            keyed = false;
        }

        if (Focused is not null && !IsReachable(Focused))
        {
            Focused = null;
        }

        if (Hold is not null || Suspended?.Invoke() == true)
        {
            return;
        }

        if (input.GetActionDown(NextAction))
        {
            Step(1);
        }
        else if (input.GetActionDown(UpAction))
        {
            Move(new Vector2(0, 1));
        }
        else if (input.GetActionDown(DownAction))
        {
            Move(new Vector2(0, -1));
        }
        else if (input.GetActionDown(LeftAction))
        {
            Move(new Vector2(-1, 0));
        }
        else if (input.GetActionDown(RightAction))
        {
            Move(new Vector2(1, 0));
        }
        else if (input.GetActionDown(ConfirmAction))
        {
            if (Focused is null)
            {
                FocusMain();
            }
            else
            {
                Press(Focused);
            }
        }
    }

    /// <summary>Presses <paramref name="control"/> as a click at its centre would.</summary>
    public void Press(Selectable control)
    {
        press.Position = press.PressPosition = Centre(control);
        press.PointerPress = press.PointerCurrentRaycast = control.GameObject;
        switch (control)
        {
            case Button b:
                b.OnPointerClick(press);
                break;
            case Toggle t:
                t.OnPointerClick(press);
                break;
        }
    }

    // with nothing focused, confirm first picks the screen's main control: the largest one a click would reach
    private void FocusMain()
    {
        Selectable? main = null;
        var area = 0f;
        foreach (var c in Reachable())
        {
            var r = c.RectTransform.ScreenRect;
            if (r.Width * r.Height > area)
            {
                area = r.Width * r.Height;
                main = c;
            }
        }

        Focus(main);
    }

    private void Step(int by)
    {
        var list = Reachable();
        if (list.Count == 0)
        {
            return;
        }

        var at = Focused is null ? -1 : IndexOf(list, Focused);
        Focus(list[((at + by) % list.Count + list.Count) % list.Count]);
    }

    // the nearest control whose centre lies within 60° of the direction, distance along it weighing less than across
    private void Move(Vector2 dir)
    {
        var list = Reachable();
        if (Focused is null)
        {
            if (list.Count > 0)
            {
                Focus(list[0]);
            }

            return;
        }

        var from = Centre(Focused);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in list)
        {
            if (c == Focused)
            {
                continue;
            }

            var d = Centre(c) - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            if (across > along * 1.8f)
            {
                continue;
            }

            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best is not null)
        {
            Focus(best);
        }
    }

    private bool IsReachable(Selectable s) => Engine.GetSystem<EventSystem>().Reaches(s);

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == s)
            {
                return i;
            }
        }

        return -1;
    }

    private static Vector2 Centre(Selectable s) => EventSystem.Centre(s);
}
