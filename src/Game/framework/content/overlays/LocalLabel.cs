using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;

namespace TitanScope.Game.Framework.Content.Overlays;

/// <summary>A label on the lasting ad canvas that reads its string-table text again each time it shows, so it follows a change of language.</summary>
public sealed class LocalLabel : GameBehaviour
{
    private string key = string.Empty;
    private string fallback = string.Empty;
    private string readFrom = string.Empty;

    public void Set(string textKey, string english)
    {
        key = textKey;
        fallback = english;
    }

    protected override void OnEnable() => Read();

    // a strip that stays up while the player changes the language follows at once
    protected override void LateUpdate()
    {
        if (readFrom != ConfigManager.StringTableName)
        {
            Read();
        }
    }

    private void Read()
    {
        readFrom = ConfigManager.StringTableName;
        if (key.Length > 0 && GetComponent<Text>() is { } text)
        {
            text.Value = DesktopAdVisuals.LocalText(key, fallback);
        }
    }
}
