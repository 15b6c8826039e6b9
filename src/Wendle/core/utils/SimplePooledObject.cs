using Engine;

namespace WendleUtils;

/// <summary>Sends its pooled copy back to the pool a set time of scaled game time after the copy comes out.</summary>
public class SimplePooledObject : Behaviour, IPooledObject
{
    [Serialized] float m_MaxDuration = 1f;
    // The pool that made the copy: a copy of a copy goes back to the same pool.
    [Serialized] GameObjectPool? m_Pool;

    /// <summary>Seconds of scaled game time the copy stays out.</summary>
    public float MaxDuration
    {
        get => m_MaxDuration;
        set => m_MaxDuration = value;
    }

    public GameObjectPool GameObjectPool
    {
        set => m_Pool = value;
    }

    protected override void OnEnable() => Invoke(Destroy, m_MaxDuration);

    // A timer left from an earlier trip out must not send a re-spawned copy back early.
    protected override void OnDisable() => CancelInvoke();

    public void Destroy()
    {
        if (m_Pool.Exists()) m_Pool.Destroy(SceneObject);
    }
}
