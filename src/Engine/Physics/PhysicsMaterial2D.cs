namespace Engine;

/// <summary>Surface properties of 2D colliders. Pairs mix friction as the geometric mean and bounciness as the larger.</summary>
public sealed class PhysicsMaterial2D : EngineObject, ISerializationHooks
{
    [Serialized] float m_Friction = 0.4f;
    [Serialized] float m_Bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(string name) => Name = name;

    /// <summary>Bumped on every change so colliders using the material notice it at the next step.</summary>
    internal int Version { get; private set; }

    /// <summary>Coulomb friction coefficient, 0 or more.</summary>
    public float Friction
    {
        get => m_Friction;
        set { m_Friction = Math.Max(0f, value); Version++; Physics2DSystem.BumpRecheck(); }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => m_Bounciness;
        set { m_Bounciness = Math.Max(0f, value); Version++; Physics2DSystem.BumpRecheck(); }
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // Clamped like the setters; the version bump makes colliders using a material read over pick it up.
    void ISerializationHooks.OnAfterDeserialize()
    {
        Friction = m_Friction;
        Bounciness = m_Bounciness;
    }

    internal const float DefaultFriction = 0.4f;
    internal const float DefaultBounciness = 0f;
}
