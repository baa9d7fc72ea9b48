using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.Settings;

/// <summary>The settings row of the languages: a press on one remembers it and builds the screens again in it; the one in use is lit.</summary>
public sealed class LanguagePicker : GameBehaviour
{
    private static readonly Color Lit = new(1f, 0.86f, 0.35f, 1f);

    private readonly List<(string Code, Button Button)> buttons = [];

    public void Add(string code, Button button)
    {
        buttons.Add((code, button));
        button.OnClick.AddListener(() => Choose(code));
    }

    protected override void OnEnable() => Show();

    public void Choose(string code)
    {
        if (code == LanguageSetting.Current)
        {
            return;
        }

        LanguageSetting.Set(code);
        Show();
        // the pooled panels were made in the old language: they go, and the level builds them again
        PoolManager.Instance?.DestroyAllObj();
        GmPanel.RestGame();
    }

    private void Show()
    {
        var current = LanguageSetting.Current;
        foreach (var (code, button) in buttons)
        {
            if (button.Transform.FindDeep("Text")?.GameObject.GetComponent<Text>() is { } label)
            {
                label.Color = code == current ? Lit : Color.White;
            }
        }
    }
}
