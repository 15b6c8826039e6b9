using System.Numerics;

namespace Engine;

/// <summary>
/// Places the rect children of its object. The canvas pass runs every layout each frame: sizes children first,
/// then rects parents first, widths before heights. A group is itself a layout element (priority 0) whose sizes
/// come from its children, so groups nest.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ISerializationHooks
{
    readonly List<RectTransform> m_RectChildren = new();
    Vector2 m_Min, m_Preferred, m_Flexible;
    [Serialized] RectOffset m_Padding = new();
    [Serialized] TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding
    {
        get => m_Padding;
        set => m_Padding = value ?? new RectOffset();
    }

    public TextAnchor ChildAlignment
    {
        get => m_ChildAlignment;
        set => m_ChildAlignment = value;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize() => m_Padding ??= new RectOffset();

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children being laid out in the current pass: active, rect transforms, not ignoring layout.</summary>
    protected List<RectTransform> RectChildren => m_RectChildren;

    public float MinWidth => m_Min.X;
    public float PreferredWidth => m_Preferred.X;
    public float FlexibleWidth => m_Flexible.X;
    public float MinHeight => m_Min.Y;
    public float PreferredHeight => m_Preferred.Y;
    public float FlexibleHeight => m_Flexible.Y;
    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        m_RectChildren.Clear();
        if (Transform.m_Children is { } children)
            foreach (var child in children)
                if (child is RectTransform rt && !LayoutUtility.IgnoresLayout(rt)) m_RectChildren.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? m_Min.X : m_Min.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? m_Preferred.X : m_Preferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? m_Flexible.X : m_Flexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            m_Min.X = totalMin;
            m_Preferred.X = totalPreferred;
            m_Flexible.X = totalFlexible;
        }
        else
        {
            m_Min.Y = totalMin;
            m_Preferred.Y = totalPreferred;
            m_Flexible.Y = totalFlexible;
        }
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>Where content of this size (padding excluded) starts, measured from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var rect = RectTransform.Rect;
        float available = axis == 0 ? rect.Width : rect.Height;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Hangs a child from the left (x) or top (y) edge, <paramref name="pos"/> in, <paramref name="size"/> across.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            sizeDelta.X = size;
            anchored.X = pos + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchored.Y = -pos - size * (1f - pivot.Y);
        }
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;
    }

    /// <summary>Places a child without sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
        => SetChildAlongAxis(child, axis, pos, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
}
