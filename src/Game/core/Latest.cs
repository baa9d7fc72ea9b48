namespace TitanScope.Game.Core;

/// <summary>
/// The storage of an <c>Instance</c>-style accessor: the last <typeparamref name="T"/> the running game
/// made, kept in the game's own table (<c>GameServices.State&lt;Latest&lt;T&gt;&gt;()</c>) so another
/// game in the process never sees it.
/// </summary>
public sealed class Latest<T>
    where T : class
{
    public T? Value { get; set; }

    /// <summary>The running game's slot for <typeparamref name="T"/>.</summary>
    public static Latest<T> OfGame => GameServices.State<Latest<T>>();
}
