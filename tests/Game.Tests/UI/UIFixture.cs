/*
 * Builds the screen that the UI tests act on. The panel template and the standard content are
 * registered before the layout is built, and one tick then lets the new objects run a frame. Tests
 * open the template through OpenPanel, which goes by way of UIManager, and read set-up counts from
 * TestPanel and button presses from CountClicks.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Tests.UI;

/// <summary>A headless game scene with the UI layout and a test panel template ("UI/Prefabs/TestPanel", a full-screen panel with a centred button "btn").</summary>
public class UIFixture : GameFixture
{
    public const string PanelPath = "UI/Prefabs/TestPanel";

    public UIFixture()
    {
        UIAtlas.Reset();
        UIContent.RegisterPanel(PanelPath, go =>
        {
            ((RectTransform)go.Transform).Stretch();
            UIFactory.Image((RectTransform)go.Transform, new Color(0, 0, 0, 0.5f));
            var btn = UIFactory.Placed("btn", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            UIFactory.Button(btn, "OK", Color.White);
        });
        UIContent.Register();
        Root = UICanvasLayout.Build();
        Host.Tick();
    }

    public GameObject Root { get; }

    public GameObject MainCanvas => UICanvasLayout.MainCanvas!;

    public UIManager Manager => UIManager.Instance!;

    /// <summary>
    /// The middle of a 1280 by 720 screen, where the template's button lies, so a click here
    /// presses it unless something blocks it.
    /// </summary>
    public static Vector2 Centre => new(640, 360);

    public TestPanel OpenPanel(UIManager.OpenType type = UIManager.OpenType.None, float duration = 0.3f, float delay = 0f) =>
        Manager.Open<TestPanel>(PanelPath, MainCanvas, null, type, duration, TitanScope.Engine.Tweening.Ease.InOutSine, null, delay)!;

    /// <summary>Counts clicks on the panel's button.</summary>
    public static Func<int> CountClicks(TestPanel panel)
    {
        // Shared by the listener and the returned function, so each call gives the count so far.
        var clicks = 0;
        YxUtils.FindComponent<Button>(panel.GameObject, "btn")!.OnClick.AddListener(() => clicks++);
        return () => clicks;
    }
}

public sealed class TestPanel : UITool
{
    public int Awakes { get; private set; }

    public int Starts { get; private set; }

    public override void SuperOnAwake() => Awakes++;

    public override void SuperOnStart() => Starts++;
}
