using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Framework.Content.Widgets;

/// <summary>
/// Registers the UI content with the resource registry: the sprite atlases "UI/Game" and "UI/Weapon",
/// the textures under "UI/Texture/", the scope sights under "UI/Sprite/Sight/", and the templates of
/// the two tips and the guide panel. Everything is painted or built when first loaded; the painted
/// pictures are the same in every level, so they are kept between levels rather than painted again.
/// </summary>
public static class UIContent
{
    public const string SightFolder = "UI/Sprite/Sight/";

    public static void Register()
    {
        PoolManager.LocalizeInstance = PoolLocalizer.Localize;
        Resources.Register<SpriteAtlas>("UI/" + UIAtlas.AtlasType.Game, UISprites.BuildGameAtlas, keep: true);
        Resources.Register<SpriteAtlas>("UI/" + UIAtlas.AtlasType.Weapon, UISprites.BuildWeaponAtlas, keep: true);
        foreach (var name in UISprites.TextureNames)
        {
            var n = name;
            Resources.Register<Texture>(UITexture.Folder + n, () => UISprites.BuildTexture(n), keep: true);
        }

        foreach (var key in UISprites.WeaponKeys)
        {
            var k = key;
            Resources.Register<Texture>(SightFolder + "aim_" + k, () => UISprites.BuildSight(k), keep: true);
        }

        RegisterPanel(UITipsPanel.TipsPath, BuildTextTip);
        RegisterPanel(UITipsPanel.HeadShotPath, BuildShotTip);
        RegisterPanel(GuidePanel.Path, BuildGuidePanel);
    }

    /// <summary>Registers a UI template whose root is a RectTransform.</summary>
    public static void RegisterPanel(string path, Action<GameObject> build) => Resources.RegisterPrefab(path, build, static () => new RectTransform());

    public static Sprite? GameSprite(string name) => UIAtlas.GetSprite(UIAtlas.AtlasType.Game, name);

    /// <summary>A text with a soft shadow, as most labels are drawn.</summary>
    public static Text Label(RectTransform rt, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bestFit = true)
    {
        var t = UIFactory.Text(rt, value, size, color, align);
        if (bestFit)
        {
            t.ResizeTextForBestFit = true;
            t.ResizeTextMaxSize = size;
            t.ResizeTextMinSize = Math.Max(10, size / 2);
        }

        rt.GameObject.AddComponent<Shadow>();
        return t;
    }

    /// <summary>A sliced-sprite button with a label and the press effect.</summary>
    public static Button Button(RectTransform rt, string label, string sprite = "btn_green", int fontSize = 30)
    {
        var img = UIFactory.Image(rt, Color.White, GameSprite(sprite), ImageType.Sliced);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        rt.GameObject.AddComponent<ButtonEffect>();
        var text = UIFactory.Create("Text", rt).Stretch(12, 8, 12, 4);
        Label(text, label, fontSize, Color.White);
        return button;
    }

    private static void BuildTextTip(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        rt.Place(new Vector2(0.5f, 0.88f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 76));
        UIFactory.Image(rt, Color.White, GameSprite("tips_bg"), ImageType.Sliced).RaycastTarget = false;
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var text = UIFactory.Create("Text", rt).Stretch(24, 6, 24, 6);
        Label(text, string.Empty, 30, Color.White);
    }

    private static void BuildShotTip(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        rt.Place(new Vector2(0.5f, 0.74f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 112));
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UIFactory.Image(rt, Color.White, GameSprite("tips_bg"), ImageType.Sliced).RaycastTarget = false;
        var icon = UIFactory.Placed("icon", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(96, 96));
        UIFactory.Image(icon, Color.White).RaycastTarget = false;
        var text = UIFactory.Create("tx_tips", rt).Stretch(116, 8, 16, 8);
        Label(text, string.Empty, 40, new Color(1f, 0.85f, 0.3f));
        var head = UIFactory.Placed("head", rt, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-24, -6), new Vector2(56, 56));
        UIFactory.Image(head, Color.White, GameSprite("star")).RaycastTarget = false;
    }

    private static void BuildGuidePanel(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        var mask = UIFactory.Stretched("Mask", rt);
        var hole = mask.GameObject.AddComponent<GuideHoleGraphic>();
        hole.Color = new Color(0, 0, 0, 0.72f);

        // the upgrade control shown under the spotlight; the home screen's own control replaces it.
        // It sits high enough for the finger (150 below its middle, swelling to 1.3) to stay on screen.
        var card = UIFactory.Placed("LevelUpA", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(260, 96));
        var button = Button(card, SKUtils.GetTextFromTemp("@upgrade"), "btn_orange", 34);
        card.GameObject.AddComponent<ButtonLevelUpNotifier>().Button = button;

        var tip = UIFactory.Placed("tx_guide", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(700, 60));
        Label(tip, SKUtils.GetTextFromTemp("@upgrade"), 36, Color.White);

        var finger = UIFactory.Placed("finger", rt, new Vector2(0.5f, 0.5f), new Vector2(0.3f, 1f), Vector2.Zero, new Vector2(80, 80));
        var fingerImage = UIFactory.Image(finger, Color.White, GameSprite("finger"));
        fingerImage.RaycastTarget = false;
        finger.GameObject.AddComponent<FingerAnimation>();

        var guide = mask.GameObject.AddComponent<Guide>();
        guide.target = button.GetComponent<Image>();
        guide.finger = fingerImage;
        go.AddComponent<GuidePanel>();
    }
}

/// <summary>Reports a level gained each time its button is clicked (the stand-in upgrade control of the guide).</summary>
public sealed class ButtonLevelUpNotifier : GameBehaviour, ILevelUpNotifier
{
    private ED_Void? listeners;

    public Button? Button { get; set; }

    protected override void Start() => Button?.OnClick.AddListener(() => listeners?.Invoke());

    public void AddLevelUpListener(ED_Void listener) => listeners += listener;

    public void RemoveLevelUpListener(ED_Void listener) => listeners -= listener;
}
