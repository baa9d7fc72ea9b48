namespace TitanScope.Engine;

/// <summary>
/// Things built by key and shared while a level stands (meshes of towers of a size, say). Each level
/// asks for its own sizes, so a plain dictionary would keep every size every level ever had;
/// <see cref="Trim"/>, called between levels, forgets what the level just left did not use, so the
/// cache holds at most the last level's entries plus what the next one adds. What is handed out
/// stays valid; asking again after a trim builds it anew.
/// </summary>
public sealed class LevelCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, (TValue Value, int Level)> entries = [];
    private int level;

    public int Count => entries.Count;

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var e))
        {
            if (e.Level != level)
            {
                entries[key] = (e.Value, level);
            }

            value = e.Value;
            return true;
        }

        value = default!;
        return false;
    }

    public TValue this[TKey key]
    {
        set => entries[key] = (value, level);
    }

    /// <summary>A level ended: drops what it did not use and starts counting use for the next.</summary>
    public void Trim()
    {
        var stale = new List<TKey>();
        foreach (var (key, e) in entries)
        {
            if (e.Level != level)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            entries.Remove(key);
        }

        level++;
    }
}
