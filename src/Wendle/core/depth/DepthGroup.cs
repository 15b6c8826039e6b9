using Engine;

namespace WendleUtils;

/// <summary>
/// A flat stack: each element added goes <see cref="Spacing"/> in front of the previous one (a smaller z).
/// Optionally the elements become children of the group's object while they belong to it.
/// </summary>
public class DepthGroup : Behaviour
{
    /// <summary>Elements become children of the group's object while they belong to it.</summary>
    public bool IsElementContainer;

    /// <summary>Re-space all elements after a removal.</summary>
    public bool CompactOnRemove;

    /// <summary>Distance in z between neighbouring elements, 0 to 1.</summary>
    public float Spacing;

    public event Action<DepthGroup, IDepthGroupElement>? OnAddElement;
    public event Action<DepthGroup, IDepthGroupElement>? OnRemoveElement;
    public event Action<DepthGroup, IDepthGroupElement>? OnSetElementDepth;

    List<IDepthGroupElement>? m_Elements;
    Transform? m_Transform;

    List<IDepthGroupElement> ElementList => m_Elements ??= new List<IDepthGroupElement>();

    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>The elements, back to front.</summary>
    public IReadOnlyList<IDepthGroupElement> Elements => ElementList;

    /// <summary>The group object's z in the scene.</summary>
    public float Back => OwnTransform.Position.Z;

    /// <summary>Where the next element goes: <see cref="Back"/> when empty, else the last element's z minus <see cref="Spacing"/>.</summary>
    public float Front
    {
        get
        {
            var last = LastElement;
            return last == null ? Back : GetElementDepth(last) - Spacing;
        }
    }

    public IDepthGroupElement? LastElement => m_Elements is { Count: > 0 } list ? list[^1] : null;

    /// <summary>Puts the element in front of the others, taking it from its old group (this one included) first.</summary>
    public void AddElement(IDepthGroupElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var old = element.DepthGroup;
        if (old.Exists()) old.RemoveElement(element);
        else element.DepthGroup = null;

        float front = Front;
        ElementList.Add(element);
        element.DepthGroup = this;
        SetElementDepth(element, front);
        if (IsElementContainer) element.Transform.SetParent(OwnTransform, true);
        OnAddElement?.Invoke(this, element);
    }

    /// <summary>Takes a member element out (back under the group's parent when the group contains it); others are ignored.</summary>
    public void RemoveElement(IDepthGroupElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (m_Elements == null || !m_Elements.Contains(element)) return;
        var own = OwnTransform;
        if (IsElementContainer && element.Transform.Parent == own) element.Transform.SetParent(own.Parent, true);
        m_Elements.Remove(element);
        element.DepthGroup = null;
        if (CompactOnRemove) CompactElements();
        OnRemoveElement?.Invoke(this, element);
    }

    /// <summary>Re-spaces the elements from <see cref="Back"/> forward, one <see cref="Spacing"/> apart.</summary>
    public void CompactElements()
    {
        if (m_Elements == null) return;
        float back = Back;
        for (int i = 0; i < m_Elements.Count; i++) SetElementDepth(m_Elements[i], back - i * Spacing);
    }

    /// <summary>The element's z in the scene.</summary>
    public float GetElementDepth(IDepthGroupElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.Transform.Position.Z;
    }

    /// <summary>Moves the element to the scene z given, keeping its x and y.</summary>
    public void SetElementDepth(IDepthGroupElement element, float depth)
    {
        ArgumentNullException.ThrowIfNull(element);
        var t = element.Transform;
        var p = t.Position;
        t.Position = new System.Numerics.Vector3(p.X, p.Y, depth);
        OnSetElementDepth?.Invoke(this, element);
    }
}
