/*
 * Hands out objects by template name and takes them back for reuse. CreatePool prefers a parked
 * instance and only then instantiates the template, while RecycleObj deactivates an object and
 * parks it under its current name. That name is the link between the two, so an object renamed
 * while in use lands in a different pool. Delayed recycles wait in a list polled by a repeating
 * pass, which stops itself once the list is empty.
 */
using TitanScope.Engine;

namespace TitanScope.Game.Framework;

/// <summary>The resource folder a pooled object's template comes from.</summary>
public enum PoolType
{
    None = 0,
    Weapon = 1,
    Effect = 2,
    Map = 3,
    Map_1 = 4,
    Bullet = 5,
    Land = 6,
    Character = 7,
    Pendant = 8,
}

/// <summary>One delayed recycle request.</summary>
public sealed class AwaitRecycle
{
    public float AwaitTime;
    /// <summary>
    /// Time.Now at the request; the entry falls due once more than AwaitTime has passed since then.
    /// </summary>
    public float StartTime;
    public bool IsNullParent;
    public GameObject? Pool;
}

/// <summary>
/// Turns a template name into a live object: loads the template once from its resource folder, keeps
/// deactivated instances for reuse (by object name, oldest first), localises fresh instances, and
/// recycles at once or after a delay.
/// </summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    public const float RecyclePollSeconds = 0.1f;

    private readonly Dictionary<string, List<GameObject>> _poolDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by name without the folder, so one name must mean the same template for every PoolType
    /// it is requested with.
    /// </summary>
    private readonly Dictionary<string, Prefab> templates = new(StringComparer.Ordinal);
    private readonly List<AwaitRecycle> _lis_AwaitRecycle = [];
    private Coroutine? recyclePass;

    /// <summary>
    /// Localises a freshly made instance (texts and images whose names start with "@"): the string
    /// table's and atlas's <see cref="PoolLocalizer"/> unless a tool or test puts another in (or none).
    /// </summary>
    public static Action<GameObject>? LocalizeInstance { get => GameServices.State<PoolHooks>().LocalizeInstance; set => GameServices.State<PoolHooks>().LocalizeInstance = value; }

    public int PooledCount(string objName) => _poolDic.TryGetValue(objName, out var list) ? list.Count : 0;

    /// <summary>
    /// Counts requests, not objects: one object queued twice counts as two.
    /// </summary>
    public int AwaitingCount => _lis_AwaitRecycle.Count;

    /// <summary>Inactive instances kept for reuse, over every pool.</summary>
    public int PooledTotal => _poolDic.Values.Sum(l => l.Count);

    public bool IsRecyclePassRunning => recyclePass is { IsRunning: true };

    /// <summary>
    /// None, Land and Pendant add no folder, so with them the object name must itself be the full
    /// resource path.
    /// </summary>
    public static string Folder(PoolType type) => type switch
    {
        PoolType.Weapon => "Entities/Prefabs/Weapon/",
        PoolType.Effect => "Effect/Prefabs/",
        PoolType.Map => "Entities/Prefabs/map/",
        PoolType.Map_1 => "Entities/Prefabs/Map_1/",
        PoolType.Bullet => "Entities/Prefabs/Bullet/",
        PoolType.Character => "Entities/Prefabs/Character/",
        _ => string.Empty,
    };

    public GameObject? CreatePool(string objName, Transform? parent = null) => CreatePool(objName, PoolType.None, parent);

    public GameObject? CreatePool(string objName, PoolType type, Transform? parent = null)
    {
        if (_poolDic.TryGetValue(objName, out var list))
        {
            // Instances destroyed while parked are dropped here, and the search goes on to the
            // next oldest.
            while (list.Count > 0)
            {
                var obj = list[0];
                list.RemoveAt(0);
                if (!obj.Exists())
                {
                    continue;
                }

                obj.SetActive(true);
                // A reused instance keeps its world position, and without a parent argument it
                // stays under the parent it was recycled with, so the caller has to place it.
                if (parent is not null)
                {
                    obj.Transform.SetParent(parent, worldPositionStays: true);
                }

                return obj;
            }
        }

        var folder = Folder(type);
        if (!templates.TryGetValue(objName, out var template))
        {
            template = Resources.LoadPrefab(folder + objName);
            // A failed load is not remembered, so the next request for this name tries again.
            if (template is null)
            {
                Log.Error("创建  <" + folder + objName + ">  物体失败");
                return null;
            }

            templates[objName] = template;
        }

        var made = template.Instantiate(parent);
        // A localiser that throws costs only the translation: the error is logged and the instance
        // is still returned.
        try
        {
            LocalizeInstance?.Invoke(made);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"localising '{objName}'");
        }

        // RecycleObj files by object name, so this must equal the requested name for a later
        // CreatePool to find the instance.
        made.Name = objName;
        return made;
    }

    public void RecycleObj(GameObject? obj, bool isNullParent = false)
    {
        if (!obj.Exists())
        {
            return;
        }

        obj!.SetActive(false);
        if (isNullParent)
        {
            obj.Transform.SetParent(null, worldPositionStays: true);
        }

        if (!_poolDic.TryGetValue(obj.Name, out var list))
        {
            list = [];
            _poolDic[obj.Name] = list;
        }

        // An object recycled twice is parked once; otherwise two CreatePool calls could hand out
        // the same instance.
        if (!list.Contains(obj))
        {
            list.Add(obj);
        }
    }

    /// <summary>
    /// The pass polls every 0.1 s, so a delay of 1 s ends at the first poll after more than 1 s,
    /// not exactly on time.
    /// </summary>
    public void TimingRecycleObj(float dtime, GameObject? obj, bool isNullParent = false)
    {
        _lis_AwaitRecycle.Add(new AwaitRecycle { AwaitTime = dtime, StartTime = Time.Now, IsNullParent = isNullParent, Pool = obj });
        if (!IsRecyclePassRunning)
        {
            recyclePass = InvokeRepeating(RecyclePass, 0f, RecyclePollSeconds);
        }
    }

    private void RecyclePass()
    {
        var now = Time.Now;
        var i = 0;
        while (i < _lis_AwaitRecycle.Count)
        {
            var entry = _lis_AwaitRecycle[i];
            if (now - entry.StartTime > entry.AwaitTime)
            {
                if (entry.IsNullParent && entry.Pool.Exists())
                {
                    entry.Pool!.Transform.SetParent(null, worldPositionStays: true);
                }

                RecycleObj(entry.Pool, false);
                _lis_AwaitRecycle.RemoveAt(i);
                // Removal moved the next entry into index i, so i must not advance or that entry
                // would be skipped.
                continue;
            }

            i++;
        }

        // Clearing the handle with the stop lets the next TimingRecycleObj start a new pass.
        if (_lis_AwaitRecycle.Count == 0 && recyclePass is not null)
        {
            StopCoroutine(recyclePass);
            recyclePass = null;
        }
    }

    /// <summary>Destroys every pooled (inactive) instance; objects in use and loaded templates stay.</summary>
    public void DestroyAllObj()
    {
        foreach (var list in _poolDic.Values)
        {
            foreach (var obj in list)
            {
                GameObject.Destroy(obj);
            }
        }

        _poolDic.Clear();
    }

    public void DestroyObj(GameObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        // A parked object leaves its pool before it is destroyed; one in use is in no list and is
        // just destroyed.
        if (_poolDic.TryGetValue(obj.Name, out var list))
        {
            list.Remove(obj);
        }

        GameObject.Destroy(obj);
    }
}

/// <summary>How one running game localises fresh pool instances.</summary>
internal sealed class PoolHooks
{
    public Action<GameObject>? LocalizeInstance { get; set; } = PoolLocalizer.Localize;
}
