/*
 * Each case name picks a small screen in Build, one host tick lays it out, and LayoutCheck.Inspect
 * lists the problems. Finds_the_fault asks only that the expected fault is in the list, so a case
 * may raise others as well; Lets_an_intended_layout_pass needs the list empty. The names tie the
 * theory data to the switch in Build, so change them in both places.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Autoplay;
using TitanScope.Game.Tests.Economy;

namespace TitanScope.Game.Tests.Screens;

/// <summary>
/// The layout check finds each fault a player would meet, measured with the UI font's own metrics, on
/// a small screen built for the purpose; and it lets the layerings the screens mean pass.
/// </summary>
[Collection(nameof(LayoutCheckTests))]
public sealed class LayoutCheckTests : GameFixture
{
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the shared
    /// font.
    /// </summary>
    private readonly FontFile? savedFace = Font.Default.Face;

    public LayoutCheckTests()
    {
        Font.Default.Face = FontFile.Load(Path.Combine(ContentCheckTests.AssetsDir(), "fonts", "ui-font.ttf"));
        // The positions in Build are worked out for this window: measured from its centre, the
        // edges lie at 640 to each side and 360 above and below.
        Engine.ScreenWidth = 1280;
        Engine.ScreenHeight = 720;
    }

    public override void Dispose()
    {
        Font.Default.Face = savedFace;
        base.Dispose();
    }

    private RectTransform Canvas(string name = "Canvas", int order = 0) => UIFactory.Canvas(name, order).RectTransform;

    /// <summary>
    /// Anchor and pivot are both the centre, so x and y lead from the parent's centre to the
    /// child's, with y upwards, and each edge lies half a size away.
    /// </summary>
    private static RectTransform At(RectTransform parent, string name, float x, float y, float w, float h) =>
        UIFactory.Placed(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    private static Text Label(RectTransform parent, string name, string value, float x, float y, float w, float h, int size = 24)
    {
        var t = UIFactory.Text(At(parent, name, x, y, w, h), value, size, Color.White);
        return t;
    }

    private static Button PressMe(RectTransform parent, float x, float y) =>
        UIFactory.Button(At(parent, "btn_Press", x, y, 200, 60), "OK", Color.White);

    private static Image Box(RectTransform parent, string name, float x, float y, float w, float h, float alpha = 1f, ImageType type = ImageType.Simple)
    {
        var img = UIFactory.Image(At(parent, name, x, y, w, h), new Color(0.2f, 0.3f, 0.5f, alpha));
        img.Type = type;
        return img;
    }

    /// <summary>Each case builds one small screen that shows one fault.</summary>
    public static TheoryData<string, LayoutFault> Faults => new()
    {
        { "a box drawn over a button takes its press", LayoutFault.CoveredControl },
        { "a caption wider than its box", LayoutFault.TextOverflow },
        { "a wrapped text that loses its last lines", LayoutFault.TextOverflow },
        { "a text cut by the mask of its list", LayoutFault.TextClipped },
        { "a panel that runs off the window's right side", LayoutFault.OutsideWindow },
        { "a header that touches the window's top", LayoutFault.TouchesEdge },
        { "a strip drawn over another panel's caption", LayoutFault.Overlap },
        { "a button that hangs out of its card", LayoutFault.OutOfFrame },
        { "a strip drawn over a dialog that dims the screen", LayoutFault.AboveDialog },
        { "a dialog with nothing to press", LayoutFault.NoWayOut },
        { "a title band a reference width wide on a wide window", LayoutFault.ShortBand },
        { "an English word on the Chinese screen", LayoutFault.Untranslated },
        { "a table key shown instead of its text", LayoutFault.Untranslated },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Finds_the_fault(string screen, LayoutFault fault)
    {
        var chinese = Build(screen);
        Host.Tick();

        var found = LayoutCheck.Inspect(Engine, chinese);

        Assert.True(found.Any(p => p.Fault == fault), $"{screen}: expected {fault}, found [{string.Join("; ", found)}]");
    }

    [Theory]
    [InlineData("a badge on its button's corner")]
    [InlineData("a caption inside its own box")]
    [InlineData("a dialog over home with its own button")]
    [InlineData("a row of a list scrolled half away")]
    public void Lets_an_intended_layout_pass(string screen)
    {
        // The result is dropped because none of these four screens is a Chinese one.
        Build(screen);
        Host.Tick();

        Assert.Empty(LayoutCheck.Inspect(Engine, chinese: false));
    }

    // builds the named screen; true when it is meant to be seen in Chinese
    private bool Build(string screen)
    {
        var c = Canvas();
        switch (screen)
        {
            case "a box drawn over a button takes its press":
                PressMe(c, 0, 0);
                // Added after the button and so drawn over it. It spans x from -50 to 170, which
                // takes in the button's centre at 0.
                Box(c, "Sponsored", 60, 0, 220, 300);
                break;
            case "a caption wider than its box":
                // Overflow keeps the caption on one line, so it runs out of the 120-wide box
                // instead of wrapping.
                Label(c, "Caption", "Collect your idle gold now", 0, 0, 120, 40).HorizontalOverflow = HorizontalWrapMode.Overflow;
                break;
            case "a wrapped text that loses its last lines":
                // A height of 34 has no room for a second line at size 24, and the sentence needs
                // several at a width of 200.
                Label(c, "Body", "Giants are storming downtown, save the citizens before the boss arrives", 0, 0, 200, 34);
                break;
            case "a text cut by the mask of its list":
                var list = At(c, "List", 0, 0, 300, 60);
                list.GameObject.AddComponent<Mask>();
                // The mask ends at -30 and the row reaches from -3 down to -53, so the cut falls
                // just below the row's middle, at -28.
                Label(list, "Row", "Vibration", 0, -28, 280, 50);
                break;
            case "a panel that runs off the window's right side":
                // The right edge is at 560 + 150 = 710, which is 70 past the window's edge at 640.
                Box(c, "Card", 560, 0, 300, 200);
                break;
            case "a header that touches the window's top":
                // The top edge is at 322 + 37 = 359, one unit short of 360: still inside the
                // window, but with no margin.
                Box(c, "Ribbon", 0, 322, 520, 74, type: ImageType.Sliced);
                break;
            case "a strip drawn over another panel's caption":
                Label(c, "Idle", "Idle gold", 0, 0, 200, 40);
                // The strip covers y from -10 to 30 and the caption -20 to 20, so 30 of the
                // caption's 40 units lie beneath it.
                Box(c, "Strip", 0, 10, 300, 40);
                break;
            case "a button that hangs out of its card":
                var card = Box(c, "Card", 0, 0, 400, 300, type: ImageType.Sliced).RectTransform;
                // The card ends at -150 and the button reaches from -140 to -200, so 50 of its 60
                // units hang out.
                PressMe(card, 0, -170);
                break;
            case "a strip drawn over a dialog that dims the screen":
                var dim = UIFactory.Stretched("Dialog", c);
                UIFactory.Image(dim, new Color(0, 0, 0, 0.6f));
                PressMe(dim, 0, 0);
                // The canvas of order 10 is drawn above the dialog's canvas of order 0. The dialog
                // has a button of its own, so the banner is the fault shown here, not a missing
                // way out.
                Box(Canvas("Ads", 10), "Banner", 0, -320, 640, 64);
                break;
            case "a dialog with nothing to press":
                var empty = UIFactory.Stretched("Dialog", c);
                UIFactory.Image(empty, new Color(0, 0, 0, 0.6f));
                Label(empty, "Message", "Upgrade five levels at once!", 0, 0, 500, 40);
                break;
            case "a title band a reference width wide on a wide window":
                // Replaces the size set in the constructor; the band stays 1280 units wide and no
                // longer spans the window.
                Engine.ScreenWidth = 2560;
                Engine.ScreenHeight = 1080;
                UIFactory.Image(UIFactory.Placed("TopShade", c, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1280, 150)), new Color(0, 0, 0, 0.4f));
                break;
            case "an English word on the Chinese screen":
                Label(c, "Title", "Settings", 0, 0, 300, 50);
                // The true makes Finds_the_fault inspect the screen as Chinese, where this English
                // title counts as untranslated.
                return true;
            case "a table key shown instead of its text":
                Label(c, "Row", "@act_navup", 0, 0, 300, 50);
                break;
            case "a badge on its button's corner":
                var button = PressMe(c, 0, 0);
                // The badge's centre lies 8 units inside the corner and its half size is 15, so it
                // sticks out by 7. With RaycastTarget off it lets presses through to the button;
                // otherwise it would take those on the corner.
                UIFactory.Image(UIFactory.Placed("RedDot", button.RectTransform, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-8, -8), new Vector2(30, 30)), Color.White).RaycastTarget = false;
                break;
            case "a caption inside its own box":
                Box(c, "Card", 0, 0, 400, 120);
                Label(c, "Caption", "Level 8", 0, 0, 300, 50);
                break;
            case "a dialog over home with its own button":
                PressMe(c, 0, 200);
                // Lies over the home button on a higher canvas, which is allowed because the
                // dialog dims the screen and brings its own button.
                var dialog = UIFactory.Stretched("Dialog", Canvas("Top", 10));
                UIFactory.Image(dialog, new Color(0, 0, 0, 0.6f));
                PressMe(dialog, 0, 0);
                break;
            case "a row of a list scrolled half away":
                var rows = At(c, "List", 0, 0, 300, 100);
                rows.GameObject.AddComponent<Mask>();
                // The row reaches from -40 to -100 and the mask ends at -50, so only its top 10
                // units show. A control cut by its list counts as scrolled, not as a fault.
                UIFactory.Button(At(rows, "Row", 0, -70, 280, 60), string.Empty, Color.White);
                break;
            default:
                // A mistyped name must fail here; otherwise an empty canvas would pass as a layout
                // without faults.
                throw new ArgumentException(screen);
        }

        return false;
    }
}
