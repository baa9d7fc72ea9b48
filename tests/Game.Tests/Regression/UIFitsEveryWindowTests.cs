/*
 * Gives the fixture's engine a window size, builds real canvases and checks that the laid-out
 * interface stays inside the window. The other tests drive UIScaleSetting, first directly and then
 * through the buttons of the settings row, and read back the stored preference and the resulting
 * scale. Rectangles and scale factors mean something only after layout has run, so a host tick or
 * Canvas.ForceUpdateCanvases comes before they are read.
 */
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// The interface fits every window shape a desktop has, 4:3 to 32:9: the reference rectangle stays
/// inside the window, and the player's interface size (80–150 %) is remembered and applied.
/// </summary>
[Collection(nameof(UIFitsEveryWindowTests))]
public sealed class UIFitsEveryWindowTests : GameFixture
{
    /// <summary>
    /// PlayerPrefs is static, while xUnit constructs this class anew for each case. A fresh
    /// in-memory store keeps a size saved by one case out of the next, and the settings row test
    /// relies on that to start at 100 %.
    /// </summary>
    public UIFitsEveryWindowTests() => PlayerPrefs.Use(PreferenceStore.InMemory());

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    [InlineData(5120, 1440)]
    public void The_sample_panel_stays_inside_the_window(int width, int height)
    {
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
        UISampleScene.Build();
        Host.Tick();
        Canvas.ForceUpdateCanvases();

        var panel = ((RectTransform)GameObject.Find("SamplePanel")!.Transform).ScreenRect;
        Assert.InRange(panel.X, 0f, width);
        Assert.InRange(panel.XMax, 0f, width);
        Assert.InRange(panel.Y, 0f, height);
        Assert.InRange(panel.YMax, 0f, height);

        var canvas = GameObject.Find("UICanva/Canvas")!.GetComponent<Canvas>()!;
        // The half unit absorbs float rounding. The canvas may exceed the reference on either
        // axis, but falling short on one would cut off screens laid out for it.
        Assert.True(canvas.Size.X >= UICanvasLayout.ReferenceWidth - 0.5f && canvas.Size.Y >= UICanvasLayout.ReferenceHeight - 0.5f, $"canvas {canvas.Size}");
    }

    // a 1280×720 window has room for an interface up to 125 % (a canvas of 1024×576): the screens are
    // laid out for that much, so a larger size is remembered but grows only as far as the window allows
    [Theory]
    [InlineData(60, 80, 0.8f)]
    [InlineData(90, 90, 0.9f)]
    [InlineData(150, 150, 1.25f)]
    [InlineData(400, 150, 1.25f)]
    public void The_interface_size_is_held_to_80_150_remembered_and_applied(int asked, int kept, float applied)
    {
        // Set clamps before it stores and returns what it kept: 60 becomes 80, and 400 becomes
        // 150.
        Assert.Equal(kept, UIScaleSetting.Set(asked));
        Assert.Equal(kept, PlayerPrefs.GetInt(UIScaleSetting.Key));
        Assert.Equal(kept / 100f, UISystem.Of(Engine).UserScale, 3);

        // The window limits the canvas alone. With 150 kept, UserScale is 1.5, yet at 1280×720 the
        // canvas factor stops at 1.25.
        Engine.ScreenWidth = 1280;
        Engine.ScreenHeight = 720;
        var canvas = UIFactory.Canvas("c");
        Canvas.ForceUpdateCanvases();
        Assert.Equal(applied, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void The_settings_row_steps_the_size_and_stops_at_its_ends()
    {
        var canvas = UIFactory.Canvas("UICanva", 10);
        var adapter = ServicesContent.CreateAdapter(canvas.Transform);
        Host.Tick();
        adapter.ShowSettingPanel();
        Host.Tick();
        var row = adapter.Transform.FindDeep("UIScaleRow")!;
        var larger = row.FindDeep("LargerButton")!.GameObject.GetComponent<Button>()!;
        var smaller = row.FindDeep("SmallerButton")!.GameObject.GetComponent<Button>()!;
        var label = row.FindDeep("Value")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Interface size 100 %", label.Value);

        // A step is 10 points, as the later press from 150 to 140 shows. Five presses go from 100
        // to 150, and the other three must change nothing.
        for (var i = 0; i < 8; i++)
        {
            larger.OnClick.Invoke();
        }

        Assert.Equal(150, UIScaleSetting.Percent);
        Assert.Equal("Interface size 150 %", label.Value);
        Assert.False(larger.Interactable);
        smaller.OnClick.Invoke();
        Assert.Equal(140, PlayerPrefs.GetInt(UIScaleSetting.Key));
        Assert.True(larger.Interactable);
    }
}
