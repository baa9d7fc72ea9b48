using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.Content.Overlays;

/// <summary>A label on the lasting ad canvas that reads its string-table text again each time it shows, so it follows a change of language.</summary>
public sealed class LocalLabel : GameBehaviour
{
    private string key = string.Empty;
    private string fallback = string.Empty;

    public void Set(string textKey, string english)
    {
        key = textKey;
        fallback = english;
    }

    protected override void OnEnable()
    {
        if (key.Length > 0 && GetComponent<Text>() is { } text)
        {
            text.Value = DesktopAdVisuals.LocalText(key, fallback);
        }
    }
}
