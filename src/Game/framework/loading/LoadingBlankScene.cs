using TitanScope.Engine;

namespace TitanScope.Game.Framework.Loading;

/// <summary>The empty scene passed through between two scenes so the old one's assets can be freed.</summary>
public sealed class LoadingBlankScene : GameBehaviour
{
    protected override void Start()
    {
        Log.Info("Loading Blank Scene: release resources.");
        Resources.UnloadUnusedAssets();
        // the big arrays a level left behind (atlases, physics tables) leave holes in the large object
        // heap that a plain collection keeps: close them up here, once per load, while nothing is drawn
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
    }
}
