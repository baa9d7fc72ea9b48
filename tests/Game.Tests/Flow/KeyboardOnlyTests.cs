/*
 * Drives the interface with key presses alone and checks that focus, activation and closing work
 * without a pointer. The first class walks the FocusNavigator's ring with Tab over the home
 * screen, then uses arrows, Enter and Escape on the options panel. The second reaches the same
 * panel by clicking through the home screen's settings list. Each test starts with Boot, and Host
 * must be stepped after an action before its result can be seen.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens.Options;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Flow;

/// <summary>The interface worked with the keys alone, as a player without a mouse (or with a pad) does.</summary>
[Collection(nameof(KeyboardOnlyTests))]
public sealed class KeyboardOnlyTests : FlowFixture
{
    private FocusNavigator Nav => Engine.GetSystem<FocusNavigator>();

    [Fact]
    public void Tab_visits_every_control_a_click_would_reach_and_enter_presses_the_focused_one()
    {
        var home = Boot();
        var reachable = Nav.Reachable().ToList();
        Assert.Contains(home.btn_StartGame!, reachable);

        // As many Tabs are pressed as there are reachable controls, so the set comparison passes
        // only if no control repeats before all have had a turn. With three controls, a walk of A,
        // B, A would leave C out and fail.
        var visited = new HashSet<Selectable>();
        for (var i = 0; i < reachable.Count; i++)
        {
            Host.PressKey(Key.Tab);
            Assert.True(Nav.RingVisible, "no ring round the focused control");
            visited.Add(Nav.Focused!);
        }

        Assert.Equal(reachable.ToHashSet(), visited);

        // This loop has no limit of its own: it ends because the check above proved that Tab
        // reaches the start button.
        while (Nav.Focused != home.btn_StartGame)
            Host.PressKey(Key.Tab);
        Host.PressKey(Key.Enter);
        Assert.True(Host.RunUntil(() => Controller.playerView!.b_InGame, 600), "Enter on Tap to start did not start the level");
    }

    [Fact]
    public void On_the_options_screen_the_arrows_and_enter_change_a_value_and_escape_closes_it()
    {
        Boot();
        var panel = UIManager.Instance!.Open<OptionsPanel>(OptionsPanel.PrefabPath, UICanvasLayout.TopCanvas)!;
        Host.Tick(30);
        panel.Show(OptionsTab.Display);
        Host.Tick(2);
        // The button's own name does not identify the option, so its parent row's name is tested
        // too.
        var fov = panel.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "MoreButton" && b.Transform.Parent!.GameObject.Name.Contains("field_of_view", StringComparison.Ordinal));
        Nav.Focus(fov);

        Host.PressKey(Key.Enter);
        Host.PressKey(Key.Enter);
        Assert.Equal(70, PlayerOptions.Get(PlayerOptions.FieldOfView));

        Host.PressKey(Key.Left);
        Assert.Equal("LessButton", Nav.Focused!.GameObject.Name);

        // One key press must close only the topmost screen. The exit question is checked after the
        // panel has gone, to catch the same Escape also being handled by the home screen beneath.
        Host.PressKey(Key.Escape);
        Assert.True(Host.RunUntil(() => Find<OptionsPanel>() is null, 60), "Escape left the options open");
        Assert.False(Find<ExitView>() is { GameObject.ActiveInHierarchy: true }, "Escape on the options asked to leave the game");
    }
}

[Collection(nameof(OptionsEntryTests))]
public sealed class OptionsEntryTests : FlowFixture
{
    [Fact]
    public void The_settings_list_on_the_home_screen_opens_the_options()
    {
        Boot();
        var gear = Engine.Scenes.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "btn_setting");
        Click(gear);
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectsOfType<Button>().Any(b => b.GameObject.Name == "BtnOptions" && b.GameObject.ActiveInHierarchy), 120), "the settings list has no Options");
        Host.Tick(30);
        Click(Engine.Scenes.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "BtnOptions"));
        Assert.True(Host.RunUntil(() => Find<OptionsPanel>() is { GameObject.ActiveInHierarchy: true }, 60), "Options did not open the options screen");
    }
}
