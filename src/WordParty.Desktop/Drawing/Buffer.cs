namespace WordParty.Desktop.Drawing;

/// <summary>
/// A growable array of a drawing struct, used as a list and as a stack. It is this assembly's own generic type: the
/// ahead-of-time compiler compiles it for this assembly's structs, where the framework's collections of them would be
/// compiled at run time, during the start-up, method by method.
/// </summary>
internal sealed class Buffer<T> where T : struct
{
    private T[] _items;

    public Buffer(int capacity = 16) => _items = new T[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    public void Add(in T item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        foreach (var item in items) Add(item);
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        Count--;
        if (index < Count) Array.Copy(_items, index + 1, _items, index, Count - index);
    }

    public void Clear() => Count = 0;

    // ----- as a stack -----

    public void Push(in T item) => Add(item);

    public bool TryPeek(out T item)
    {
        item = Count > 0 ? _items[Count - 1] : default;
        return Count > 0;
    }

    public T Pop() => Count > 0 ? _items[--Count] : throw new InvalidOperationException("The stack is empty.");

    public bool TryPop(out T item)
    {
        var any = TryPeek(out item);
        if (any) Count--;
        return any;
    }
}
