using System.Collections;

namespace Farmline.Engine.Core;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> allocates nothing: the list's own struct enumerator,
/// where an <see cref="IReadOnlyList{T}"/> property would box one on every loop. Still a read-only list
/// for LINQ and for code that takes the interface.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    private readonly List<T> _list = list;

    public int Count => _list?.Count ?? 0;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => (_list ?? []).GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
