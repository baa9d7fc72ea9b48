using TitanScope.Engine;
using TitanScope.Game.Data;

namespace TitanScope.Game.Framework.Settings;

/// <summary>
/// The settings that were found damaged when this game started and put back to their defaults, kept
/// with the running engine so the start-up notice can tell the player which ones.
/// </summary>
public sealed class OptionsNotice : EngineSystem
{
    public const string TextKey = "@options_repaired";

    public IReadOnlyList<OptionSpec> Repaired { get; private set; } = [];

    /// <summary>What to tell the player, or null when every stored option was sound.</summary>
    public string? Message => Repaired.Count == 0
        ? null
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, SKUtils.GetTextFromTemp(TextKey), string.Join(", ", Repaired.Select(o => o.Key)));

    /// <summary>Checks the stored options once, at start-up, and remembers what had to be repaired.</summary>
    public static void RepairAtStart(GameEngine engine) => engine.GetSystem<OptionsNotice>().Repaired = PlayerOptions.Repair();
}
