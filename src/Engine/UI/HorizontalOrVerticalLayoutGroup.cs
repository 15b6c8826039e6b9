/*
 * Measures and places a row or column of children, one axis at a time (0 is width, 1 is height).
 * CalcAlongAxis folds the children's sizes into totals kept by the base class, and
 * SetChildrenAlongAxis reads those totals back with the rect's real size, so the calculation has
 * to run first for the same axis. Both get child sizes from GetChildSizes, which keeps totals and
 * placement in agreement. The child list is the one the base class collects in its horizontal
 * calculation.
 */
namespace Engine;

/// <summary>
/// Lines children up along one axis with spacing. Along that axis each child gets a size between its minimum and
/// preferred as space allows, then space beyond the preferred sizes goes to flexible children; across it each
/// child fills the inner height (or width) when flexible, else keeps its preferred size, aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized] float m_Spacing;
    [Serialized] bool m_ChildForceExpandWidth = true;
    [Serialized] bool m_ChildForceExpandHeight = true;
    [Serialized] bool m_ChildControlWidth = true;
    [Serialized] bool m_ChildControlHeight = true;
    [Serialized] bool m_ReverseArrangement;

    public float Spacing
    {
        get => m_Spacing;
        // The setters only store the value: layouts run again in each canvas pass, so nothing
        // needs marking dirty.
        set => m_Spacing = value;
    }

    /// <summary>Children count as flexible along this axis (at least 1).</summary>
    public bool ChildForceExpandWidth
    {
        get => m_ChildForceExpandWidth;
        set => m_ChildForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => m_ChildForceExpandHeight;
        set => m_ChildForceExpandHeight = value;
    }

    /// <summary>The group sets the children's sizes from their layout elements; otherwise it only moves them.</summary>
    public bool ChildControlWidth
    {
        get => m_ChildControlWidth;
        set => m_ChildControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => m_ChildControlHeight;
        set => m_ChildControlHeight = value;
    }

    /// <summary>Lays the children out last to first.</summary>
    public bool ReverseArrangement
    {
        get => m_ReverseArrangement;
        set => m_ReverseArrangement = value;
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the line of children: width (0) in a vertical group,
        // height (1) in a horizontal one.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Across the line the largest child decides. Padding is added to each child before
                // comparing because the totals start at the padding, which is also the result with
                // no children.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds one spacing per child, but there is one gap fewer. Three children of 50
        // with spacing 10 and padding 20 give 20 + 180 - 10 = 190. With no children no spacing was
        // added, so none is taken off.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Preferred is kept at or above minimum, so the interpolation in SetChildrenAlongAxis
        // never divides by a negative range.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = RectTransform.Rect;
        float size = axis == 0 ? rect.Width : rect.Height;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        int n = children.Count;

        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < n; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // With an inner size of 100, minimum 20 and preferred 60, a rigid child gets 60
                // and a flexible one 100; an inner size of 10 gives 20. The inner Max calls keep
                // the upper bound at or above the minimum, as Math.Clamp throws otherwise.
                float required = Math.Clamp(innerSize, min, flexible > 0f ? MathF.Max(min, size) : MathF.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its own size and is aligned inside the slot. A child of 40
                    // in a slot of 100, centred, moves in by (100 - 40) * 0.5 = 30.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignmentOnAxis);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float multiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // The padding is taken off because GetStartOffset adds it back. The whole block is
            // shifted only when no child is flexible; otherwise the children absorb the surplus.
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else multiplier = surplus / totalFlexible;
        }
        // How far children grow from minimum to preferred. With totals of 100 and 200 and a size
        // of 150 this is 0.5, so a child of 20 to 60 gets 40. Below the total minimum it stays 0
        // and the children run past the rect. Equal totals take 0 to avoid dividing by zero.
        float minMaxLerp = totalMin != totalPreferred ? EngineMath.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int k = 0; k < n; k++)
        {
            // Only the order of picking is reversed; positions still advance from the left or top
            // edge.
            var child = children[ReverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = EngineMath.LerpUnclamped(min, preferred, minMaxLerp) + flexible * multiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignmentOnAxis);
            }
            // The slot size is added, not the child's own size, so an uncontrolled child still
            // takes up its full share.
            pos += childSize + Spacing;
        }
    }

    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        var ax = (RectAxis)axis;
        // An uncontrolled child's current size serves as both minimum and preferred, so it is
        // neither squeezed nor grown here.
        if (!controlSize)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, ax);
            preferred = LayoutUtility.GetPreferredSize(child, ax);
            flexible = LayoutUtility.GetFlexibleSize(child, ax);
        }
        // This also applies to uncontrolled children: their slot widens while they keep their
        // size. A flexible value above 1 is kept.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}
