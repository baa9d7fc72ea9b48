using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Framework.Content.Widgets;

namespace TitanScope.Game.Combat.Content.Weapons;

/// <summary>
/// The aiming panel "UI/Prefabs/TouchPanel": an invisible full-screen catcher for the finger, and the
/// scope overlay — the weapon's sight picture as a square in the middle, black to both sides, a soft
/// vignette, the guide text under it and a warning sign.
/// </summary>
public static class TouchPanelContent
{
    public static void Register() => UIContent.RegisterPanel(PlayerView.TouchPanelPath, Build);

    public static void Build(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        // the catcher: invisible but hit by the pointer
        UIFactory.Image(rt, new Color(0, 0, 0, 0));
        var panel = go.AddComponent<TouchPanel>();
        // the rig keeps settling on the aim point while the finger rests, so a still hand still aims true
        panel.IsUpdateDrag = true;
        panel.Max_Top = panel.Max_Down = panel.Max_Left = panel.Max_Right = 1f;

        var sight = UIFactory.Stretched("Sight", rt);
        panel.Group_Sight = sight.GameObject.AddComponent<CanvasGroup>();
        panel.Group_Sight.Alpha = 0f;
        var square = UIFactory.Placed("Picture", sight, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 720));
        var raw = square.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        panel.sp_Sight = raw;
        // black to the left and right of the round picture, whatever the window's width
        SideBar(sight, "Left", 0f, 0f);
        SideBar(sight, "Right", 0.5f, 1f);

        var guide = UIFactory.Placed("GuideTip", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(600, 44));
        panel.guideTip = UIContent.Label(guide, TitanScope.Game.Data.SKUtils.GetTextFromTemp(TouchPanel.DragToAim), 28, new Color(1f, 1f, 1f, 0.9f));
        panel.guideTip.RaycastTarget = false;

        var warn = UIFactory.Placed("Warnings", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(84, 84));
        UIFactory.Image(warn, new Color(0.9f, 0.2f, 0.15f, 0.9f)).RaycastTarget = false;
        var mark = UIFactory.Stretched("Mark", warn);
        UIFactory.Text(mark, "!", 64, Color.White).RaycastTarget = false;
        warn.GameObject.SetActive(false);
        panel.go_Warnings = warn.GameObject;
    }

    /// <summary>Half the screen, minus the picture's half, on one side (<paramref name="pivotX"/> 0 left, 1 right).</summary>
    private static void SideBar(RectTransform parent, string name, float anchorX, float pivotX)
    {
        var bar = UIFactory.Create(name, parent);
        bar.AnchorMin = new Vector2(anchorX, 0f);
        bar.AnchorMax = new Vector2(anchorX + 0.5f, 1f);
        bar.Pivot = new Vector2(pivotX, 0.5f);
        bar.SizeDelta = new Vector2(-358f, 0f);
        bar.AnchoredPosition = Vector2.Zero;
        UIFactory.Image(bar, Color.Black).RaycastTarget = false;
    }
}
