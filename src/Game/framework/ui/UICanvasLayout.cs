using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.UI;

/// <summary>
/// Builds the UI root the game scene expects: "UICanva" with the main canvas "Canvas" (holding the
/// cut-screen cover "CutScreen"), "Canvas_Top" (with "TipsParent" and "TopParent"), the health-bar
/// canvas "2DHUDCanvas", and the full-screen input blocker "ScreenMask", inactive.
/// </summary>
public static class UICanvasLayout
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    public const int HudOrder = -10;
    public const int MainOrder = 0;
    public const int CutScreenOrder = 5;
    public const int TopOrder = 10;
    public const int MaskOrder = 1000;

    /// <summary>Makes the layout in the scene being built (or the active scene) and returns "UICanva".</summary>
    public static GameObject Build()
    {
        var root = new GameObject("UICanva");

        var main = UIFactory.Canvas("Canvas", MainOrder, root.Transform, ReferenceWidth, ReferenceHeight);
        var cut = UIFactory.Stretched("CutScreen", main.Transform);
        cut.GameObject.AddComponent<Canvas>().SortingOrder = CutScreenOrder;
        var cover = UIFactory.Image(cut, Color.Black);
        cover.RaycastTarget = false;
        cut.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        cut.GameObject.SetActive(false);

        var top = UIFactory.Canvas("Canvas_Top", TopOrder, root.Transform, ReferenceWidth, ReferenceHeight);
        UIFactory.Stretched("TipsParent", top.Transform);
        UIFactory.Stretched("TopParent", top.Transform);

        UIFactory.Canvas("2DHUDCanvas", HudOrder, root.Transform, ReferenceWidth, ReferenceHeight);

        var maskCanvas = UIFactory.Canvas("MaskCanvas", MaskOrder, root.Transform, ReferenceWidth, ReferenceHeight);
        var mask = UIFactory.Stretched("ScreenMask", maskCanvas.Transform);
        UIFactory.Image(mask, new Color(0, 0, 0, 0));
        mask.GameObject.SetActive(false);
        return root;
    }

    /// <summary>The main canvas object ("UICanva/Canvas").</summary>
    public static GameObject? MainCanvas => GameObject.Find("UICanva/Canvas");

    public static GameObject? TopCanvas => GameObject.Find("UICanva/Canvas_Top");

    public static GameObject? HudCanvas => GameObject.Find("UICanva/2DHUDCanvas");

    /// <summary>A stretched, empty panel root, as panel templates start.</summary>
    public static RectTransform PanelRoot(GameObject go)
    {
        if (go.Transform is not RectTransform rt)
        {
            throw new InvalidOperationException($"panel '{go.Name}' must be made with a RectTransform");
        }

        rt.Stretch();
        return rt;
    }

    internal static Vector2 Size(Vector2 v) => v;
}
