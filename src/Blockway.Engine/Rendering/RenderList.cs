using System.Numerics;

namespace Blockway.Engine;

/// <summary>Something a <see cref="RenderList{T}"/> can hold: it keeps its own position in the list.</summary>
internal interface IRenderListed
{
    /// <summary>Position in the list, or -1 when not in it.</summary>
    int RenderIndex { get; set; }
}

/// <summary>
/// A renderer's place among those that can be seen (not under a zero scale), with its world bounding
/// sphere and its cell in the culling grid, both remade only after its pose or mesh changed.
/// </summary>
internal sealed class ShownSlot : IRenderListed, IPoseListener
{
    public const long NoCell = long.MinValue;

    public ShownSlot(MeshRenderer renderer)
    {
        Renderer = renderer;
    }

    public MeshRenderer Renderer { get; }

    /// <summary>Room was made for it while hidden (once: a renderer switched on and off again asks for no more).</summary>
    public bool RoomMade;

    public int RenderIndex { get; set; } = -1;

    public Vector3 Center;
    public float Radius;
    public long Cell = NoCell;
    public int CellIndex = -1;

    /// <summary>The ground cell it is filed in; null when in none or among the wide ones.</summary>
    public ShownCell? Home;
    public bool Queued;
    public Mesh? Mesh;
    public int MeshVersion;

    public void PoseChanged()
    {
        if (!Queued && RenderIndex >= 0)
        {
            Queued = true;
            Renderer.GameObject.Engine.Render.QueueMoved(this);
        }
    }
}

/// <summary>
/// The drawable components of one kind. Each item knows its position, so adding and removing cost
/// O(1) with thousands of blocks; order does not matter for what the snapshot collects.
/// </summary>
internal sealed class RenderList<T> where T : class, IRenderListed
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    /// <summary>Room for <paramref name="count"/> items without growing.</summary>
    public void Reserve(int count) => _items.EnsureCapacity(count);

    public void Add(T item)
    {
        if (item.RenderIndex < 0)
        {
            item.RenderIndex = _items.Count;
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var i = item.RenderIndex;
        if (i < 0)
        {
            return;
        }

        var last = _items[^1];
        _items[i] = last;
        last.RenderIndex = i;
        _items.RemoveAt(_items.Count - 1);
        item.RenderIndex = -1;
    }
}
