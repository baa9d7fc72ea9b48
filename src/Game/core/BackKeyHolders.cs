using TitanScope.Engine;

namespace TitanScope.Game.Core;

/// <summary>
/// Screens that answer the back key themselves (the options close, the pause menu resumes): the newest
/// one open takes the press, and only when none is open does the back key ask to leave the game.
/// </summary>
public sealed class BackKeyHolders : EngineSystem
{
    private readonly List<(object Owner, Action OnBack)> holders = [];

    public void Hold(object owner, Action onBack)
    {
        Release(owner);
        holders.Add((owner, onBack));
    }

    public void Release(object owner) => holders.RemoveAll(h => h.Owner == owner);

    /// <summary>Gives a back press to the newest holder; false when nobody holds the key.</summary>
    public bool TryHandle()
    {
        if (holders.Count == 0)
        {
            return false;
        }

        holders[^1].OnBack();
        return true;
    }
}
