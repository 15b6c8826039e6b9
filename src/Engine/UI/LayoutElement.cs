/*
 * Holds layout sizes set by hand and hands them out unchanged through ILayoutElement. Nothing is
 * computed or marked dirty, since layouts run in each canvas pass and read the current values
 * then.
 */
namespace Engine;

/// <summary>Overrides the layout sizes of its object (priority 1 by default, above graphics and groups), or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    [Serialized] bool m_IgnoreLayout;
    /// <summary>
    /// Each size starts at -1, which leaves it to the other elements on the object, so one size can
    /// be overridden alone. A 0 is a real value and does override.
    /// </summary>
    [Serialized] float m_MinWidth = -1f;
    [Serialized] float m_MinHeight = -1f;
    [Serialized] float m_PreferredWidth = -1f;
    [Serialized] float m_PreferredHeight = -1f;
    [Serialized] float m_FlexibleWidth = -1f;
    [Serialized] float m_FlexibleHeight = -1f;
    /// <summary>
    /// Priority is compared before size: at 1, a minimum width of 50 here beats 120 from a layout
    /// group at 0.
    /// </summary>
    [Serialized] int m_LayoutPriority = 1;

    /// <summary>The parent's layout group leaves this object alone.</summary>
    public bool IgnoreLayout
    {
        get => m_IgnoreLayout;
        set => m_IgnoreLayout = value;
    }

    public float MinWidth
    {
        get => m_MinWidth;
        set => m_MinWidth = value;
    }

    public float MinHeight
    {
        get => m_MinHeight;
        set => m_MinHeight = value;
    }

    public float PreferredWidth
    {
        get => m_PreferredWidth;
        set => m_PreferredWidth = value;
    }

    public float PreferredHeight
    {
        get => m_PreferredHeight;
        set => m_PreferredHeight = value;
    }

    public float FlexibleWidth
    {
        get => m_FlexibleWidth;
        set => m_FlexibleWidth = value;
    }

    public float FlexibleHeight
    {
        get => m_FlexibleHeight;
        set => m_FlexibleHeight = value;
    }

    public int LayoutPriority
    {
        get => m_LayoutPriority;
        set => m_LayoutPriority = value;
    }

    /// <summary>
    /// Both calculations are empty because the stored values are already final.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
