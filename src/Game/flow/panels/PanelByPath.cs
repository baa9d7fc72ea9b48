using TitanScope.Engine;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Flow.Panels;

/// <summary>
/// Opens a panel whose behaviour belongs to another part of the game, by its resource path alone: the
/// panel keeps the behaviour its template gave it (no open animation; input masked for 0.3 s).
/// </summary>
public static class PanelByPath
{
    public static UITool? Open(string path, GameObject? parent, float maskSeconds = 0.3f)
    {
        if (parent is null)
        {
            Log.Error($"打开面板 <{path}> 失败: 没有父物体 (no parent given)");
            return null;
        }

        var go = PoolManager.Instance?.CreatePool(path, parent.Transform);
        if (go is null)
            return null;
        var panel = go.GetComponent<UITool>();
        if (panel is null)
            Log.Warning($"panel <{path}> has no panel behaviour");
        UIManager.Instance?.ShowMaskTime(maskSeconds);
        return panel;
    }
}
