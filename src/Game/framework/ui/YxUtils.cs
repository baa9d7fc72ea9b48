using TitanScope.Engine;

namespace TitanScope.Game.Framework.UI;

/// <summary>Child finders by name, a click throttle and the device language.</summary>
public static class YxUtils
{
    private const string DefaultKey = "_default_";
    // a game's own clock, so a game's own records: when each key was last let through
    private sealed class LastClicks
    {
        public Dictionary<string, float> ByKey { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>The first direct child of <paramref name="parent"/> with that name, or null.</summary>
    public static GameObject? FindObjectByName(GameObject? parent, string name)
    {
        if (parent is null)
        {
            return null;
        }

        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name)
            {
                return c.GameObject;
            }
        }

        return null;
    }

    /// <summary>A direct child with that name first; else, child by child, the same search in each subtree.</summary>
    public static GameObject? FindObjectByNameInAllChildren(GameObject? parent, string name)
    {
        if (parent is null)
        {
            return null;
        }

        var direct = FindObjectByName(parent, name);
        if (direct is not null)
        {
            return direct;
        }

        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindObjectByNameInAllChildren(t.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public static T? FindComponent<T>(GameObject? go, string name)
        where T : class => FindObjectByNameInAllChildren(go, name)?.GetComponent<T>();

    /// <summary>Instantiates the template at a resource path under <paramref name="parent"/>, without pooling or localising.</summary>
    public static GameObject? InstantiateDump(string path, Transform? parent)
    {
        var prefab = Resources.LoadPrefab(path);
        if (prefab is null)
        {
            Log.Error("创建  <" + path + ">  物体失败");
            return null;
        }

        return prefab.Instantiate(parent);
    }

    public static bool CanClick(float t) => CanClick(DefaultKey, t);

    /// <summary>
    /// A throttle on real time since start: true for the first call of a key, then false until more
    /// than <paramref name="t"/> seconds have passed since the last accepted call.
    /// </summary>
    public static bool CanClick(string key, float t)
    {
        var engine = GameEngine.RequireCurrent();
        var lastClicks = GameServices.StateOf<LastClicks>(engine).ByKey;
        var now = (float)engine.Clock.UnscaledTime;
        if (lastClicks.TryGetValue(key, out var last) && now - last <= t)
        {
            return false;
        }

        lastClicks[key] = now;
        return true;
    }

    /// <summary>The system language in lower case; both Chinese variants give "chinese".</summary>
    public static string GetLanguage()
    {
        var name = LanguageName(Application.SystemLanguage);
        return name is "chinesesimplified" or "chinesetraditional" ? "chinese" : name;
    }

    /// <summary>A culture name ("zh-CN", "en-US") as a language name in lower case ("chinese", "english").</summary>
    public static string LanguageName(string culture)
    {
        if (string.IsNullOrWhiteSpace(culture))
        {
            return "english";
        }

        var c = culture.Trim().ToLowerInvariant();
        if (c.StartsWith("zh", StringComparison.Ordinal) || c.StartsWith("chinese", StringComparison.Ordinal))
        {
            return "chinese";
        }

        try
        {
            var info = System.Globalization.CultureInfo.GetCultureInfo(c);
            var english = info.Parent.Name.Length > 0 && !info.IsNeutralCulture ? info.Parent.EnglishName : info.EnglishName;
            return english.Split(' ')[0].ToLowerInvariant();
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            return c;
        }
    }
}
