using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat.Hud;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Framework.Content.Widgets;

namespace TitanScope.Game.Combat.Content.Weapons;

/// <summary>
/// The aiming panel "UI/Prefabs/TouchPanel": an invisible full-screen catcher for the finger, and the
/// scope overlay — the weapon's sight picture as a square in the middle, black all round it, the guide text under it and a warning sign.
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
        // black all round the lens, whatever the window's shape
        var mask = sight.GameObject.AddComponent<ScopeMask>();
        mask.Picture = square;
        mask.Left = Bar(sight, "Left");
        mask.Right = Bar(sight, "Right");
        mask.Top = Bar(sight, "Top");
        mask.Bottom = Bar(sight, "Bottom");
        mask.Fit();

        // low on the left, over the black round the lens and above the bottom banner: under the middle it would cover the legs of the giant being aimed at
        var guide = UIFactory.Placed("GuideTip", rt, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24, 72), new Vector2(420, 44));
        panel.guideTip = UIContent.Label(guide, TitanScope.Game.Data.SKUtils.GetTextFromTemp(TouchPanel.DragToAim), 28, new Color(1f, 1f, 1f, 0.9f));
        panel.guideTip.RaycastTarget = false;
        guide.GameObject.SetActive(false); // the in-game panel shows it where it teaches

        Threats(rt);

        var warn = UIFactory.Placed("Warnings", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(84, 84));
        UIFactory.Image(warn, new Color(0.9f, 0.2f, 0.15f, 0.9f)).RaycastTarget = false;
        var mark = UIFactory.Stretched("Mark", warn);
        UIFactory.Text(mark, "!", 64, Color.White).RaycastTarget = false;
        warn.GameObject.SetActive(false);
        panel.go_Warnings = warn.GameObject;
    }

    /// <summary>The humans' lives in the top right corner and the markers of creatures attacking them.</summary>
    private static void Threats(RectTransform rt)
    {
        var area = UIFactory.Stretched("Threats", rt);
        var hud = area.GameObject.AddComponent<ThreatHud>();
        hud.MarkerArea = area;
        var lives = UIFactory.Placed("tx_Lives", area, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-28f, -24f), new Vector2(280f, 48f));
        UIFactory.Image(UIFactory.Stretched("Back", lives), new Color(0.06f, 0.08f, 0.14f, 0.72f)).RaycastTarget = false;
        hud.tx_Lives = UIContent.Label(UIFactory.Stretched("Text", lives), string.Empty, 28, new Color(1f, 0.86f, 0.55f));
        hud.tx_Lives.RaycastTarget = false;
        hud.go_Lives = lives.GameObject;
        for (var i = 0; i < 3; i++)
        {
            var marker = UIFactory.Placed("AttackMarker", area, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
            UIFactory.Image(marker, Color.White, UIContent.GameSprite("red_dot")).RaycastTarget = false;
            UIFactory.Text(UIFactory.Stretched("Mark", marker), "!", 46, Color.White).RaycastTarget = false;
            marker.GameObject.SetActive(false);
            hud.Markers.Add(marker);
        }
    }

    private static RectTransform Bar(RectTransform parent, string name)
    {
        var bar = UIFactory.Create(name, parent);
        UIFactory.Image(bar, Color.Black).RaycastTarget = false;
        return bar;
    }
}
