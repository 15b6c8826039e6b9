using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using ShapeType = nkast.Aether.Physics2D.Collision.Shapes.ShapeType;

namespace Engine;

/// <summary>
/// A 2D shape in the physics world. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or
/// above it, else to the static world; shapes follow the object's placement, scale and offset. Changes
/// reach the world before the next step or query.
/// </summary>
public abstract class Collider2D : Behaviour, ISerializationHooks
{
    internal Physics2DSystem? m_System;
    internal int m_Slot = -1, m_TriggerSlot = -1;
    internal Rigidbody2D? m_Body;
    /// <summary>Whether its object or its body's object has a collision handler, as of <see cref="m_ListensEpoch"/>.</summary>
    internal bool m_ListensForCollisions;
    internal int m_ListensEpoch = -1;
    /// <summary>The solver body holding the fixtures: the rigidbody's, or a hidden static one of its own.</summary>
    internal ABody? m_Carrier;
    internal ABody? m_OwnBody;
    internal Vector2 m_OwnPos;
    internal float m_OwnAngle;
    internal readonly List<AFixture> m_Fixtures = new(1);
    // Fixtures and the static body left by the last build, detached, so the next build reshapes them instead of making new ones.
    internal readonly List<AFixture> m_SpareFixtures = new(1);
    internal ABody? m_SpareOwnBody;
    internal bool m_Dirty;
    internal int m_SeenVersion;
    internal bool m_InStep;
    internal Matrix3x2 m_Placement;
    internal int m_Layer;
    internal PhysicsMaterial2D? m_SeenMaterial;
    internal int m_SeenMaterialVersion;

    [Serialized] bool m_IsTrigger;
    [Serialized] Vector2 m_Offset;
    [Serialized] PhysicsMaterial2D? m_Material;

    internal override void EngineEnable() => Physics2DSystem.Current.AddCollider(this);
    internal override void EngineDisable() => m_System?.RemoveCollider(this);

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            m_System?.TriggerFlagChanged(this);
        }
    }

    /// <summary>Shift of the shape in the object's own space.</summary>
    public Vector2 Offset
    {
        get => m_Offset;
        set
        {
            if (m_Offset == value) return;
            m_Offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction and bounciness; when null the body's material applies, else the defaults.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => m_Material;
        set
        {
            m_Material = value;
            Physics2DSystem.BumpRecheck();
        }
    }

    public float Friction => (m_Material ?? AttachedRigidbody?.SharedMaterial)?.Friction ?? PhysicsMaterial2D.DefaultFriction;
    public float Bounciness => (m_Material ?? AttachedRigidbody?.SharedMaterial)?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;

    /// <summary>The body this collider moves with; null for the static world (or while it is disabled).</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            m_System?.Refresh(this);
            return m_Body;
        }
    }

    /// <summary>Scene-space box around the shape; z is the object's, with no depth. Empty at the object when disabled.</summary>
    public Bounds Bounds
    {
        get
        {
            m_System?.Refresh(this);
            float z = Transform.Position.Z;
            if (m_Fixtures.Count == 0 || m_Carrier == null)
            {
                var p = Transform.Position;
                return new Bounds(p, Vector3.Zero);
            }
            m_Carrier.GetTransform(out var xf);
            bool any = false;
            AVec2 lo = default, hi = default;
            foreach (var f in m_Fixtures)
            {
                var shape = f.Shape;
                // Polygons and edges carry a thin skin in their boxes; leave it out.
                float skin = shape.ShapeType == ShapeType.Circle ? 0f : shape.Radius;
                for (int child = 0; child < shape.ChildCount; child++)
                {
                    shape.ComputeAABB(out var box, ref xf, child);
                    var a = new AVec2(box.LowerBound.X + skin, box.LowerBound.Y + skin);
                    var b = new AVec2(box.UpperBound.X - skin, box.UpperBound.Y - skin);
                    if (!any) { lo = a; hi = b; any = true; }
                    else
                    {
                        lo = new AVec2(MathF.Min(lo.X, a.X), MathF.Min(lo.Y, a.Y));
                        hi = new AVec2(MathF.Max(hi.X, b.X), MathF.Max(hi.Y, b.Y));
                    }
                }
            }
            var bounds = new Bounds();
            bounds.SetMinMax(new Vector3(lo.X, lo.Y, z), new Vector3(hi.X, hi.Y, z));
            return bounds;
        }
    }

    /// <summary>Whether the scene point lies inside the shape. A disabled collider (or one whose body is not simulated) contains nothing.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        m_System?.Refresh(this);
        if (m_Carrier == null || !m_Carrier.Enabled) return false;
        var p = point.ToA();
        foreach (var f in m_Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether the two colliders touched (or overlapped, for triggers) in the last step.</summary>
    public bool IsTouching(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return m_System != null && m_System.AreTouching(this, other);
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // A copy or a read component is built from these fields when it is enabled; a live one is rebuilt.
    void ISerializationHooks.OnAfterDeserialize()
    {
        CheckStoredShape();
        m_System?.TriggerFlagChanged(this);
    }

    /// <summary>Stored values skip the setters: subclasses clamp or repair them here.</summary>
    private protected virtual void CheckStoredShape() { }

    /// <summary>Subclasses call this when a property of the shape changed.</summary>
    private protected void ShapeChanged() => m_System?.MarkDirty(this);

    /// <summary>Adds the shape, in the object's own space, offset included.</summary>
    internal abstract void AddShapes(ShapeBuilder2D builder);
}
