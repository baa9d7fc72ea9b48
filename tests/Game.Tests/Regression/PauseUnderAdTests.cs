using TitanScope.Engine;
using TitanScope.Game.Services;
using TitanScope.Game.Tests.Services;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// The exit dialog stops time and shows an ad strip; when an advertisement covers the screen while the
/// dialog is open and the player closes the dialog first, time must run again once the advertisement
/// closes — not stay stopped with no dialog left to resume it.
/// </summary>
[Collection(nameof(PauseUnderAdTests))]
public sealed class PauseUnderAdTests : ServicesFixture
{
    [Theory]
    [InlineData(true, 1f)]   // dialog closed under the advertisement: time runs when it closes
    [InlineData(false, 0f)]  // dialog still open when the advertisement closes: time stays stopped
    public void Time_comes_back_the_way_the_dialog_left_it(bool closeDialogUnderAd, float expected)
    {
        var dialog = new GameObject("ExitView");
        dialog.SetActive(false);
        dialog.AddComponent<ExitView>();
        dialog.SetActive(true);
        Host.Tick();
        Assert.Equal(0f, Time.TimeScale);

        App.callback_didShowAdWithTag("exit");
        if (closeDialogUnderAd)
            dialog.SetActive(false);
        App.callback_didHideAdWithTag("exit");
        Assert.Equal(expected, Time.TimeScale);

        dialog.SetActive(false);
        Assert.Equal(1f, Time.TimeScale);
    }
}
