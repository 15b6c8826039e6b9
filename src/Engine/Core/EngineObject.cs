namespace Engine;

/// <summary>Base of scene objects, components and assets: a name and liveness.</summary>
public abstract partial class EngineObject
{
    static int s_NextId;

    internal bool m_IsDestroyed;
    string m_Name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_NextId);
    }

    public int InstanceId { get; }

    public virtual string Name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    /// <summary>True once the object was destroyed; prefer <see cref="EngineObjectExtensions.Exists"/>.</summary>
    public bool IsDestroyed => m_IsDestroyed;

    /// <summary>Destroys at the end of the current frame's update phases, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.m_IsDestroyed) return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.m_IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>First instance of a type across loaded scenes, in scene and hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
        => World.Current.FindFirst<T>(includeInactive);

    /// <summary>All instances of a type across loaded scenes, in scene and hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        World.Current.FindAll(result, includeInactive);
        return result;
    }

    /// <summary>Marks the object destroyed; subclasses release what they hold first.</summary>
    internal virtual void DestroyNow()
    {
        m_IsDestroyed = true;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>What a component is, for the copy and activation paths that would otherwise test its type per component.</summary>
internal enum ComponentKind : byte
{
    Other,
    Behaviour,
    Transform,
}
