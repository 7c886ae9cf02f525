using System.Collections;

namespace Varnicle.Engine.Core;

/// <summary>
/// A read-only view of a list whose foreach allocates nothing (the frame loop walks these every frame).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    public ListView(List<T> list)
    {
        this.list = list;
    }

    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();

    /// <summary>A copy, for callers that change the scene while walking it.</summary>
    public T[] ToArray() => [.. list];
}
