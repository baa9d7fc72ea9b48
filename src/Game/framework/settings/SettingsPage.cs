using TitanScope.Engine;

namespace TitanScope.Game.Framework.Settings;

/// <summary>Marks the player's settings screen; the rows every player should find on it are named here.</summary>
public sealed class SettingsPage : GameBehaviour
{
    public const string UIScaleRow = "UIScaleRow";
    public const string LanguageRow = "LanguageRow";

    /// <summary>The rows a player must find among the settings: the interface size and the language.</summary>
    public static readonly IReadOnlyList<string> PlayerRows = [UIScaleRow, LanguageRow];
}
