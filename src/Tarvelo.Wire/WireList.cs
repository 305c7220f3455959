using System.Collections;

namespace Tarvelo.Wire;

/// <summary>
/// A list inside a table message, as far as it could be read: <see cref="IsArray"/> says whether
/// the key held an array at all, <see cref="IsWhole"/> whether every element was read. A list cut
/// short at a bad element keeps the elements before it.
/// </summary>
/// <remarks>Two lists are equal when they hold equal elements in the same order and agree on both flags.</remarks>
public sealed class WireList<T> : IReadOnlyList<T>, IEquatable<WireList<T>>
{
    private readonly T[] _items;

    private WireList(T[] items, bool isArray, bool isWhole)
    {
        _items = items;
        IsArray = isArray;
        IsWhole = isWhole;
    }

    /// <summary>The key was missing or held something other than an array.</summary>
    public static WireList<T> Missing { get; } = new([], false, false);

    public static WireList<T> Empty { get; } = new([], true, true);

    /// <summary>The key held an array.</summary>
    public bool IsArray { get; }

    /// <summary>The key held an array and every element of it was read.</summary>
    public bool IsWhole { get; }

    public int Count => _items.Length;

    public T this[int index] => _items[index];

    /// <summary>A whole list of these elements, as a sender builds one.</summary>
    public static WireList<T> Of(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var array = items.ToArray();
        return array.Length == 0 ? Empty : new WireList<T>(array, true, true);
    }

    /// <summary>An array read up to a bad element: the elements before it.</summary>
    public static WireList<T> Cut(IEnumerable<T> items) => new(items.ToArray(), true, false);

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)_items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool Equals(WireList<T>? other) =>
        other is not null
        && IsArray == other.IsArray
        && IsWhole == other.IsWhole
        && _items.AsSpan().SequenceEqual(other._items, EqualityComparer<T>.Default);

    public override bool Equals(object? obj) => obj is WireList<T> other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(IsArray);
        hash.Add(IsWhole);
        foreach (var item in _items)
        {
            hash.Add(item);
        }

        return hash.ToHashCode();
    }

    public override string ToString() =>
        (IsArray ? "" : "missing ") + (IsWhole || !IsArray ? "" : "cut ") + "[" + string.Join(", ", _items) + "]";
}
