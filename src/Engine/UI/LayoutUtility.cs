/*
 * Answers how large a rect wants to be by asking the layout elements among its scene object's
 * components. The axis-based methods choose the width or height method, which hands one of the
 * property readers to GetLayoutProperty, where the components compete by priority. Nothing is
 * stored between calls, so an answer reflects the components as they are at that moment.
 */
namespace Engine;

/// <summary>Reads the layout sizes of a rect from the layout elements on its object.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// These readers capture nothing and are kept in fields, so a size query creates no new
    /// delegate.
    /// </summary>
    static readonly Func<ILayoutElement, float> s_MinWidth = static e => e.MinWidth;
    static readonly Func<ILayoutElement, float> s_MinHeight = static e => e.MinHeight;
    static readonly Func<ILayoutElement, float> s_PreferredWidth = static e => e.PreferredWidth;
    static readonly Func<ILayoutElement, float> s_PreferredHeight = static e => e.PreferredHeight;
    static readonly Func<ILayoutElement, float> s_FlexibleWidth = static e => e.FlexibleWidth;
    static readonly Func<ILayoutElement, float> s_FlexibleHeight = static e => e.FlexibleHeight;

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, s_MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, s_MinHeight, 0f);

    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, s_PreferredWidth, 0f));

    /// <summary>
    /// The two lookups run separately, so minimum and preferred may come from different components:
    /// a minimum of 80 with a preferred of 50 gives 80.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, s_PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, s_FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, s_FlexibleHeight, 0f);

    public static float GetMinSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>The value of the highest-priority enabled element that gives one (0 or more); equal priorities take the largest.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float value = defaultValue;
        // Starts at the lowest int, so the first usable element with a higher priority replaces
        // the default outright, even with a smaller value.
        int priority = int.MinValue;
        var comps = rect.SceneObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].m_IsDestroyed) continue;
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            float v = property(e);
            // A negative value drops the element before its priority counts. Elements with
            // (priority, value) of (0, 50), (1, 20), (1, 30) and (2, -1) give 30.
            if (v < 0f) continue;
            int p = e.LayoutPriority;
            if (p > priority)
            {
                priority = p;
                value = v;
            }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }

    /// <summary>Whether a parent's layout group skips this rect (inactive, or a layout element that ignores layout).</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return true;
        var comps = rect.SceneObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true }) return true;
        return false;
    }
}
