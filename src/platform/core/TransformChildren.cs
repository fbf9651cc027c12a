using System.Collections;

namespace Drillway.Platform.Core;

/// <summary>
/// A transform's children, read-only. A <c>foreach</c> over it walks the list itself: tree walks run
/// once per object when a level is built (scenes set, components looked for), and an enumerator
/// boxed per visited object was most of what a build allocated.
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _children;

    internal TransformChildren(List<Transform> children) => _children = children;

    public int Count => _children.Count;

    public Transform this[int index] => _children[index];

    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();
}
