/*
 * Checks the aiming comfort settings: the three settings buttons, the steps of the aim speed and
 * the handling of a bad stored sensitivity. Reload runs after each change, so the asserted values
 * come from the saved preferences and not from what a click left in memory.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Game.Tests.Combat;

[Collection(nameof(AimComfortTests))]
public sealed class AimComfortTests : CombatFixture
{
    [Fact]
    public void The_comfort_switches_of_the_settings_group_are_remembered_in_the_save()
    {
        var scope = new GameObject("BtnToggleScope");
        scope.AddComponent<Button>();
        scope.AddComponent<BtnToggleScope>();
        var invert = new GameObject("BtnInvertAim");
        invert.AddComponent<Button>();
        invert.AddComponent<BtnInvertAim>();
        var speed = new GameObject("BtnAimSpeed");
        speed.AddComponent<Button>();
        speed.AddComponent<BtnAimSpeed>();
        // Gives the new components a frame to start before their buttons are clicked.
        Host.Tick();

        scope.GetComponent<Button>()!.OnClick.Invoke();
        invert.GetComponent<Button>()!.OnClick.Invoke();
        speed.GetComponent<Button>()!.OnClick.Invoke();
        AimComfort.Reload();

        Assert.True(AimComfort.ToggleScope);
        Assert.True(AimComfort.InvertVertical);
        Assert.Equal(1.5f, AimComfort.Sensitivity);
        Assert.True(AimComfort.KeyboardAim);
    }

    /// <summary>
    /// The value 2 wraps round to 0.5, and 0.6, which is no step itself, goes to the next one above
    /// it, 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1.5f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.6f, 0.75f)]
    public void The_aim_speed_steps_up_and_wraps_to_the_slowest(float from, float to) => Assert.Equal(to, BtnAimSpeed.Next(from));

    [Fact]
    public void A_stored_sensitivity_out_of_range_is_brought_back_into_it()
    {
        TitanScope.Game.Data.GamePlayerPrefs.SetDouble(AimComfort.SensitivityKey, 50);
        AimComfort.Reload();
        Assert.Equal(AimComfort.MaxSensitivity, AimComfort.Sensitivity);
        // NaN fails every comparison, so limits alone would not catch it; the result must be 1.
        TitanScope.Game.Data.GamePlayerPrefs.SetString(AimComfort.SensitivityKey, "NaN");
        AimComfort.Reload();
        Assert.Equal(1f, AimComfort.Sensitivity);
    }
}
