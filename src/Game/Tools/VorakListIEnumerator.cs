/*
 * Steps through the array it is given, without copying it. The index starts before the first
 * element, so Current is valid only after MoveNext has returned true.
 */
using System.Collections;

namespace Tools;

/// <summary>Enumerates a fixed array; used for snapshot enumeration.</summary>
public sealed class VorakListIEnumerator<T> : IEnumerator<T>
{
    private readonly T[] _positions;
    private int _index = -1;

    public VorakListIEnumerator(T[] positions) { _positions = positions; }

    public T Current => _positions[_index];
    object? IEnumerator.Current => Current;

    public bool MoveNext()
    {
        // The index stops at Length, so further calls keep returning false.
        if (_index < _positions.Length) _index++;
        return _index < _positions.Length;
    }

    public void Reset() => _index = -1;
    public void Dispose() { }
}
