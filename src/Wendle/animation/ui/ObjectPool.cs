namespace WendleUI;

/// <summary>A stack of reusable objects with optional actions on the way out and in.</summary>
public class ObjectPool<T> where T : new()
{
    readonly Stack<T> m_Stack = new();
    readonly Action<T>? m_ActionOnGet;
    readonly Action<T>? m_ActionOnPut;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnPut)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnPut = actionOnPut;
    }

    /// <summary>Elements waiting in the pool.</summary>
    public int CountInactive => m_Stack.Count;

    /// <summary>The last element put back, or a new one.</summary>
    public T Get()
    {
        var element = m_Stack.Count > 0 ? m_Stack.Pop() : new T();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Returns an element; putting the one already on top again keeps a single copy.</summary>
    public void Put(T element)
    {
        m_ActionOnPut?.Invoke(element);
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element)) return;
        m_Stack.Push(element);
    }
}
