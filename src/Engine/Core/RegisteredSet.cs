namespace TitanScope.Engine;

/// <summary>
/// The members a system steps or draws, kept in the order they joined with no duplicates, plus a
/// reusable snapshot so a pass over them survives members joining or leaving during the pass.
/// </summary>
internal sealed class RegisteredSet<T>
    where T : class
{
    private readonly List<T> items = [];
    private readonly HashSet<T> set = [];
    private T[] scratch = [];

    public int Count => items.Count;

    public IReadOnlyList<T> Items => items;

    public T this[int index] => items[index];

    public bool Contains(T item) => set.Contains(item);

    public void Add(T item)
    {
        if (set.Add(item))
        {
            items.Add(item);
        }
    }

    public void Remove(T item)
    {
        if (set.Remove(item))
        {
            items.Remove(item);
        }
    }

    /// <summary>
    /// Copies the members into a buffer kept between calls. Callers clear each slot once done with it
    /// so the buffer holds no destroyed members.
    /// </summary>
    public Span<T> Snapshot()
    {
        var n = items.Count;
        if (scratch.Length < n)
        {
            scratch = new T[n * 2];
        }

        items.CopyTo(scratch);
        return scratch.AsSpan(0, n);
    }
}
