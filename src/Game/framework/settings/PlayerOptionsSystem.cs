using TitanScope.Engine;
using TitanScope.Engine.Audio;

namespace TitanScope.Game.Framework.Settings;

/// <summary>
/// Carries the player's options into the running engine every frame: the game speed into the clock
/// and the volume sliders into the mix, so a change on the settings screen is heard and felt at once.
/// </summary>
public sealed class PlayerOptionsSystem : EngineSystem
{
    public override int Order => -50;

    protected override void BeforeFrame()
    {
        Engine.Clock.SpeedFactor = PlayerOptions.Fraction(PlayerOptions.GameSpeed);
        Engine.GetSystem<AudioSystem>().Mix = new AudioMix(
            PlayerOptions.Fraction(PlayerOptions.MasterVolume),
            PlayerOptions.Fraction(PlayerOptions.MusicVolume),
            PlayerOptions.Fraction(PlayerOptions.EffectsVolume));
    }
}
