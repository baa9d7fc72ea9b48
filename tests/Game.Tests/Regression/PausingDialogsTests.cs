using TitanScope.Engine;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;
using TitanScope.Game.Tests.Services;

namespace TitanScope.Game.Tests.Regression;

/// <summary>A dialog that pauses the game can always be closed, even when it opens while a panel's input mask runs.</summary>
[Collection(nameof(PausingDialogsTests))]
public sealed class PausingDialogsTests : ServicesFixture
{
    public static TheoryData<string> Dialogs() => ["ExitPanel", "PauseAdPanel", "GmPanel"];

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_pausing_dialog_opened_during_the_mask_can_be_closed(string dialog)
    {
        UseDesktopSdk("storeC", DesktopAdMode.Unavailable); // no sponsor card over the exit dialog
        UIContent.Register();
        var root = UICanvasLayout.Build();
        var top = root.Transform.FindDeep("Canvas_Top")!;
        var adapter = ServicesContent.CreateAdapter(top);
        Host.Tick();

        UIManager.Instance!.ShowMaskTime(0.3f); // a panel is opening
        var panel = adapter.Transform.FindDeep(dialog)!.GameObject;
        panel.SetActive(true);
        Assert.Equal(0f, Time.TimeScale);

        Host.RunFor(1f);
        Assert.False(UIManager.Instance.IsMasking);
        ClickButton(panel.Transform.FindDeep("CloseButton")!.GameObject);
        Host.Tick();
        Assert.False(panel.ActiveSelf);
    }
}
