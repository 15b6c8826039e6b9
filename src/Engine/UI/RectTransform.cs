using System.Numerics;

namespace Engine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. The anchors (0..1 of the parent's rect)
/// mark where the rect hangs; with both anchors at one point the rect has a fixed size, with them apart it
/// stretches with the parent. The pivot (0..1 of the own rect) is the point placed at the anchored position and
/// the point the rect rotates and scales about; the transform's local position is that pivot point.
/// Every change lays out this rect and its rect children at once, so values read back are always current.
/// Stored: anchors, pivot, size delta and anchored position; the rect is laid out again after reading.
/// </summary>
public sealed class RectTransform : Transform, ISerializationHooks
{
    [Serialized] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [Serialized] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [Serialized] Vector2 m_Pivot = new(0.5f, 0.5f);
    [Serialized] Vector2 m_SizeDelta = new(100f, 100f);
    [Serialized] Vector2 m_AnchoredPosition;
    Rect m_Rect = new(-50f, -50f, 100f, 100f);
    // The point in the parent's space that the anchored position is measured from, as of the last layout.
    Vector2 m_AnchorReference;
    // The local position the last layout wrote; a different one means code moved the transform directly.
    Vector3 m_WrittenPosition;
    bool m_InLayout;

    /// <summary>Counts changes of <see cref="Rect"/>; lets graphics and layouts notice resizes cheaply.</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set { if (m_AnchorMin != value) { m_AnchorMin = value; Layout(); } }
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set { if (m_AnchorMax != value) { m_AnchorMax = value; Layout(); } }
    }

    /// <summary>The point of the rect, normalized, that sits at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => m_Pivot;
        set { if (m_Pivot != value) { m_Pivot = value; Layout(); } }
    }

    /// <summary>The rect's size less the distance between the anchors (its size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set { if (m_SizeDelta != value) { m_SizeDelta = value; Layout(); } }
    }

    /// <summary>The pivot's offset from the reference point between the anchors.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            PickUpDirectMove();
            return m_AnchoredPosition;
        }
        set
        {
            PickUpDirectMove();
            if (m_AnchoredPosition != value) { m_AnchoredPosition = value; Layout(); }
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var p = LocalPosition;
            if (p.Z != value.Z)
            {
                LocalPosition = new Vector3(p.X, p.Y, value.Z);
                m_WrittenPosition = LocalPosition;
            }
        }
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offset = value - OffsetMin;
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            Layout();
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offset = value - OffsetMax;
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            Layout();
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is at (0, 0).</summary>
    public Rect Rect => m_Rect;

    /// <summary>Makes the rect this size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect();
        int i = (int)axis;
        var sd = m_SizeDelta;
        float span = (i == 0 ? parent.Width : parent.Height) * (Get(m_AnchorMax, i) - Get(m_AnchorMin, i));
        Set(ref sd, i, size - span);
        SizeDelta = sd;
    }

    /// <summary>Hangs the rect from one edge of the parent: anchored there, <paramref name="inset"/> in, <paramref name="size"/> across.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool fromEnd = edge is RectEdge.Top or RectEdge.Right;
        float anchor = fromEnd ? 1f : 0f;
        Set(ref m_AnchorMin, axis, anchor);
        Set(ref m_AnchorMax, axis, anchor);
        PickUpDirectMove();
        Set(ref m_SizeDelta, axis, size);
        float pivot = Get(m_Pivot, axis);
        Set(ref m_AnchoredPosition, axis, fromEnd ? -inset - size * (1f - pivot) : inset + size * pivot);
        Layout();
    }

    /// <summary>Corners in this transform's space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("Give an array of at least four corners.", nameof(corners));
        var r = m_Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Corners in scene space, in the same order as <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Lays the rect out again against its parent now (the engine does this whenever something changes).</summary>
    public void ForceUpdateRectTransforms() => Layout(force: true);

    // ---- layout ----

    internal override void OnAttached()
    {
        // Replacing a plain transform: the pivot stays where the transform was.
        m_AnchorReference = AnchorReference(ParentRect());
        m_WrittenPosition = LocalPosition;
        m_AnchoredPosition = new Vector2(m_WrittenPosition.X, m_WrittenPosition.Y) - m_AnchorReference;
        Layout(force: true);
    }

    protected override void OnParentChanged() => Layout(force: true);

    // A move made by code and not yet seen is part of the anchored position that is stored.
    void ISerializationHooks.OnBeforeSerialize() => PickUpDirectMove();

    void ISerializationHooks.OnAfterDeserialize()
    {
        // The stored anchored position wins over the local position the transform was given; parents are read first,
        // so the parent's rect is already laid out.
        m_WrittenPosition = LocalPosition;
        Layout(force: true);
    }

    /// <summary>
    /// The transform was moved by code (local position, position, translate): the anchored position follows,
    /// measured from the anchor reference of the last layout.
    /// </summary>
    void PickUpDirectMove()
    {
        var p = LocalPosition;
        if (p.X == m_WrittenPosition.X && p.Y == m_WrittenPosition.Y) return;
        m_AnchoredPosition = new Vector2(p.X, p.Y) - m_AnchorReference;
        m_WrittenPosition = p;
    }

    Rect ParentRect() => m_Parent is RectTransform parent ? parent.m_Rect : default;

    Vector2 AnchorReference(in Rect parent)
    {
        var min = parent.Min + parent.Size * m_AnchorMin;
        var max = parent.Min + parent.Size * m_AnchorMax;
        return min + (max - min) * m_Pivot;
    }

    void Layout(bool force = false)
    {
        if (m_InLayout || m_Object == null) return;
        m_InLayout = true;
        try
        {
            var parent = ParentRect();
            if (!force) PickUpDirectMove();
            else
            {
                // After a re-parent the base transform already chose a local position (scene placement kept, or
                // local values kept); measure the anchored position against the new parent.
                var lp = LocalPosition;
                if (lp.X != m_WrittenPosition.X || lp.Y != m_WrittenPosition.Y)
                    m_AnchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(parent);
            }
            var anchorSpan = parent.Size * (m_AnchorMax - m_AnchorMin);
            var size = anchorSpan + m_SizeDelta;
            m_AnchorReference = AnchorReference(parent);
            var pivotAt = m_AnchorReference + m_AnchoredPosition;
            var local = LocalPosition;
            if (local.X != pivotAt.X || local.Y != pivotAt.Y) LocalPosition = new Vector3(pivotAt.X, pivotAt.Y, local.Z);
            m_WrittenPosition = LocalPosition;

            var rect = new Rect(-m_Pivot * size, size);
            if (rect != m_Rect || force)
            {
                bool changed = rect != m_Rect;
                m_Rect = rect;
                if (changed)
                {
                    RectVersion++;
                    NotifyListeners();
                }
                if (m_Children != null)
                    foreach (var child in m_Children)
                        if (child is RectTransform rt) rt.Layout(force: changed || force);
            }
        }
        finally
        {
            m_InLayout = false;
        }
    }

    void NotifyListeners()
    {
        var comps = m_Object.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRectChangeListener l && !comps[i].m_IsDestroyed) l.OnRectChanged();
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
