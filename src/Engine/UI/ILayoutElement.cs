namespace Engine;

/// <summary>
/// What a component on a rect tells the layout group of its parent: minimum, preferred and flexible sizes
/// (-1 leaves a value to other elements on the object). Among elements that give a value, the highest
/// <see cref="LayoutPriority"/> wins; equal priorities take the largest value.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }

    /// <summary>Works out the width values; called children first, before any width is set.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the height values; called children first, after widths are set.</summary>
    void CalculateLayoutInputVertical();
}
