using System.Numerics;

namespace Engine;

/// <summary>What one camera draws in one frame, in drawing order (back to front).</summary>
public sealed class DrawList
{
    DrawItem[] m_Items = new DrawItem[64];
    int m_Count;

    internal DrawList() { }

    public Camera Camera { get; private set; } = null!;
    public CameraClearFlags ClearFlags { get; private set; }
    public Color BackgroundColor { get; private set; }

    /// <summary>The camera's viewport in pixels, origin at the bottom left of the screen.</summary>
    public Rect PixelViewport { get; private set; }

    public Matrix4x4 ViewMatrix { get; private set; }
    public Matrix4x4 ProjectionMatrix { get; private set; }

    /// <summary>Scene space to clip space: x and y in -1..1 across <see cref="PixelViewport"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix { get; private set; }

    public int Count => m_Count;

    public ref readonly DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {m_Count} items.");
            return ref m_Items[index];
        }
    }

    public ReadOnlySpan<DrawItem> Items => new(m_Items, 0, m_Count);

    internal void Begin(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Array.Clear(m_Items, 0, m_Count);
        m_Count = 0;
        Camera = camera;
        ClearFlags = camera.ClearFlags;
        BackgroundColor = camera.BackgroundColor;
        PixelViewport = camera.PixelRect;
        ViewMatrix = view;
        ProjectionMatrix = projection;
        ViewProjectionMatrix = view * projection;
    }

    internal void Add(in DrawItem item)
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        m_Items[m_Count++] = item;
    }

    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every call.
    static readonly Comparison<DrawItem> s_BackToFront = BackToFront;

    internal void Sort() => new Span<DrawItem>(m_Items, 0, m_Count).Sort(s_BackToFront);

    internal void Release()
    {
        Array.Clear(m_Items, 0, m_Count);
        m_Count = 0;
        Camera = null!;
    }

    /// <summary>Farther first; then lower sorting order; then the order renderers were enabled, so equal keys never swap.</summary>
    static int BackToFront(DrawItem a, DrawItem b)
    {
        int c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.m_Serial.CompareTo(b.m_Serial);
    }
}
