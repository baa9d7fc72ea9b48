/*
 * Builds a panel through the pool, with the localiser hooked in, and checks which labels get their
 * text from the string table. The constructor points the static ConfigManager hooks at a small
 * in-memory table and registers the panel prefab; Dispose puts the hooks back.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Tests.Framework;

public sealed class PoolLocalizerTests : GameFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor, so both fields hold the hooks as they
    /// stood before GameFixture calls GameBoot.Wire.
    /// </summary>
    private readonly Func<string> savedLanguage = ConfigManager.GetLanguage;
    private readonly Func<string, string?> savedSource = ConfigManager.TextSource;

    public PoolLocalizerTests()
    {
        var strings = "@title%^%Sniper%-%@hidden%^%Kept in the dark%-%";
        ConfigManager.GetLanguage = () => "english";
        ConfigManager.TextSource = name => name == ConfigManager.StringTableFor("english") ? strings : null;
        ConfigManager.Reset();
        Resources.RegisterPrefab("UI/Prefabs/TestPanel", root =>
        {
            Label(root, "@title", "authored");
            Label(root, "plain", "authored");
            Label(root, "@unknown", "authored");
            Label(root, "@hidden", "authored").GameObject.SetActive(false);
        });
    }

    public override void Dispose()
    {
        ConfigManager.GetLanguage = savedLanguage;
        ConfigManager.TextSource = savedSource;
        ConfigManager.Reset();
        base.Dispose();
    }

    private static Text Label(GameObject parent, string name, string value)
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent.Transform, false);
        var text = go.AddComponent<Text>();
        text.Value = value;
        return text;
    }

    [Fact]
    public void Fresh_panels_show_table_texts_for_at_names_only()
    {
        var panel = PoolManager.Instance!;
        // The hook is static, so the finally block clears it; otherwise pools in later tests would
        // localise too.
        PoolManager.LocalizeInstance = PoolLocalizer.Localize;
        try
        {
            var made = panel.CreatePool("UI/Prefabs/TestPanel")!;
            string Shown(string child) => made.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Value;

            Assert.Equal("Sniper", Shown("@title"));
            Assert.Equal("authored", Shown("plain"));
            Assert.Equal("authored", Shown("@unknown"));
            Assert.Equal("Kept in the dark", Shown("@hidden"));
        }
        finally
        {
            PoolManager.LocalizeInstance = null;
        }
    }
}
