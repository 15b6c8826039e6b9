using Engine;

namespace WendleUtils;

/// <summary>An element of a component pool of class <typeparamref name="T"/> that remembers the pool it is out of.</summary>
public abstract class AbstractComponentPoolElement<T> : Behaviour, IComponentPoolElement where T : class, IComponentPool
{
    T? m_Pool;
    Transform? m_Transform;

    protected Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>The pool the element is out of; none while it is in the pool.</summary>
    public T? Pool
    {
        get => m_Pool;
        protected set => m_Pool = value;
    }

    public virtual void OnDepool(T? pool) => Pool = pool;

    public virtual void OnRepool(T? pool) => Pool = null;

    protected override void OnDestroy()
    {
        // Destroyed while out: the pool may make another one.
        m_Pool?.Cleanup(this);
    }

    void IComponentPoolElement.OnDepool(IComponentPool pool) => OnDepool(pool as T);

    void IComponentPoolElement.OnRepool(IComponentPool pool) => OnRepool(pool as T);
}
