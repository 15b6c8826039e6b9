using Engine;

namespace WendleUtils;

/// <summary>
/// A pool whose elements are its own children; the last child left is kept as the template that new
/// elements are cloned from. Elements out of the pool are siblings of the pool.
/// </summary>
public abstract class AbstractComponentPool<T> : Behaviour, IComponentPool, ISerializationHooks where T : Component, IComponentPoolElement
{
    [Serialized] int m_Count = -1;
    [Serialized] int m_Maximum;
    Transform? m_Transform;

    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>Elements made or found, not counting one template; worked out from the children on first read.</summary>
    public int Count
    {
        get
        {
            if (m_Count < 0) m_Count = Math.Max(OwnTransform.ChildCount - 1, 0);
            return m_Count;
        }
        set => m_Count = value;
    }

    /// <summary>The most elements the pool may create, 0 to 100; 0 means no limit.</summary>
    public int Maximum
    {
        get => m_Maximum;
        set => m_Maximum = Math.Clamp(value, 0, 100);
    }

    public virtual void Cleanup(T? element) => Count = Math.Max(Count - 1, 0);

    /// <summary>The first child's element, or a clone of the last child when it is the only one; none when refused.</summary>
    public virtual T? Depool()
    {
        var own = OwnTransform;
        if (own.ChildCount == 0) return null;
        var element = own.ChildCount < 2 ? CloneFirstChild() : own.GetChild(0).GetComponent<T>();
        if (element == null) return null;
        element.Transform.SetParent(own.Parent);
        element.OnDepool(this);
        return element;
    }

    public virtual void Repool(T? element)
    {
        if (element == null) return;
        element.Transform.SetParent(OwnTransform);
        element.OnRepool(this);
    }

    T? CloneFirstChild()
    {
        // The clone that makes Count exceed Maximum by one is still made.
        if (Maximum > 0 && Maximum < Count) return null;
        var first = OwnTransform.GetChild(0);
        var copy = Instantiate(first.SceneObject);
        copy.Name = first.SceneObject.Name;
        copy.Transform.Position = first.Position;
        Count++;
        return copy.GetComponent<T>();
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // Stored values get the setters' limits: a document may have been edited by hand.
    void ISerializationHooks.OnAfterDeserialize() => Maximum = m_Maximum;

    void IComponentPool.Cleanup(IComponentPoolElement? element) => Cleanup(element as T);

    IComponentPoolElement? IComponentPool.Depool() => Depool();

    void IComponentPool.Repool(IComponentPoolElement? element) => Repool(element as T);
}
