/*
 * Moves a character's parts, one work item per part, each stepped by the RigDriver found among its
 * parents. An item joins that rig when enabled and leaves it when disabled; in between, the rig
 * calls UpdateDriver once per pass. The spring-based items step their springs first, then bend a
 * mesh from the resulting pose if they have one, and update docks last. FollowPartDriver has no
 * springs and moves its own transform toward the character's attach layers instead.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;

namespace Dwellton.Puppet;

/// <summary>A work item that joins the rig above it while enabled.</summary>
public abstract class PuppetDriverBehaviour : Behaviour, IPuppetDriver
{
    [Serialized] protected int m_DriverPriority;

    public int DriverPriority => m_DriverPriority;

    public abstract void UpdateDriver();

    /// <summary>
    /// Does nothing when no RigDriver is found above the item.
    /// </summary>
    public void Register() => RigDriver.Register(this);

    /// <summary>
    /// Looks the rig up again from the current parents, so the item must still sit under the rig it
    /// joined.
    /// </summary>
    public void Deregister() => RigDriver.Deregister(this);

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Deregister();

    /// <summary>Set up in code before the item is enabled; the priority is read only when it joins.</summary>
    public void SetDriverPriority(int priority) => m_DriverPriority = priority;
}

/// <summary>Steps a rotation spring, a stretch spring and a dock.</summary>
public class PartDriver : PuppetDriverBehaviour
{
    [Serialized] RotationSpring? m_RotationSpring;
    [Serialized] StretchSpring? m_StretchSpring;
    [Serialized] MoveableDock? m_Dock;

    public RotationSpring? RotationSpring { get => m_RotationSpring; set => m_RotationSpring = value; }
    public StretchSpring? StretchSpring { get => m_StretchSpring; set => m_StretchSpring = value; }
    public MoveableDock? Dock { get => m_Dock; set => m_Dock = value; }

    public override void UpdateDriver()
    {
        // Every reference is optional and a missing one is skipped. The dock comes last so that it
        // updates after both springs have moved.
        if (m_RotationSpring.Exists()) m_RotationSpring.ApplySpring();
        if (m_StretchSpring.Exists()) m_StretchSpring.ApplySpring();
        if (m_Dock.Exists()) m_Dock.UpdateDock();
    }
}

/// <summary>Steps two sliding springs and a dock.</summary>
public class SlidingPartDriver : PuppetDriverBehaviour
{
    [Serialized] SlidingSpring? m_SlidingSpring0;
    [Serialized] SlidingSpring? m_SlidingSpring1;
    [Serialized] MoveableDock? m_Dock;

    public SlidingSpring? SlidingSpring0 { get => m_SlidingSpring0; set => m_SlidingSpring0 = value; }
    public SlidingSpring? SlidingSpring1 { get => m_SlidingSpring1; set => m_SlidingSpring1 = value; }
    public MoveableDock? Dock { get => m_Dock; set => m_Dock = value; }

    public override void UpdateDriver()
    {
        if (m_SlidingSpring0.Exists()) m_SlidingSpring0.ApplySpring();
        if (m_SlidingSpring1.Exists()) m_SlidingSpring1.ApplySpring();
        if (m_Dock.Exists()) m_Dock.UpdateDock();
    }
}

/// <summary>Springs whose pose bends a mesh: the arm's angle over its length is the bend.</summary>
public class BendyPartDriver : PuppetDriverBehaviour
{
    [Serialized] BendyDock? m_BendyDock;
    [Serialized] BendyMesh? m_BendyMesh;
    [Serialized] RotationSpring? m_RotationSpring;
    [Serialized] StretchSpring? m_StretchSpring;

    public BendyDock? BendyDock { get => m_BendyDock; set => m_BendyDock = value; }
    public BendyMesh? BendyMesh { get => m_BendyMesh; set => m_BendyMesh = value; }

    public RotationSpring? RotationSpring
    {
        // Falls back to a spring on the same object when the stored one is unset or destroyed, and
        // keeps what it finds. While there is none, each read searches again.
        get => m_RotationSpring.Exists() ? m_RotationSpring : m_RotationSpring = GetComponent<RotationSpring>();
        set => m_RotationSpring = value;
    }

    public StretchSpring? StretchSpring
    {
        get => m_StretchSpring.Exists() ? m_StretchSpring : m_StretchSpring = GetComponent<StretchSpring>();
        set => m_StretchSpring = value;
    }

    public override void UpdateDriver()
    {
        var rotation = RotationSpring;
        var stretch = StretchSpring;
        rotation?.ApplySpring();
        stretch?.ApplySpring();
        // Runs after both springs, so the mesh takes its bend and scale from this pass's pose, and
        // before the dock update.
        UpdateBendyMesh(m_BendyMesh, rotation, stretch);
        if (m_BendyDock.Exists()) m_BendyDock.UpdateDock();
    }

    /// <summary>
    /// Copies the stretch, then sets the bend to degrees per unit of length: an arm turned 30
    /// degrees with length 2 gives 15. The stretch is copied even when there is no rotation spring.
    /// </summary>
    public static void UpdateBendyMesh(BendyMesh? bendyMesh, RotationSpring? rotationSpring, StretchSpring? stretchSpring)
    {
        if (!bendyMesh.Exists()) return;
        CopyStretch(bendyMesh, stretchSpring);
        if (rotationSpring.Exists() && rotationSpring.Rotatable is { } r && r.Exists())
        {
            float length = r.Length;
            // A zero length would divide by zero, so the mesh keeps its last bend.
            if (length > 0f) bendyMesh.BendAmount = r.Degrees / length;
        }
    }

    /// <summary>
    /// Takes over the whole local scale of the stretched object, not just one axis. Without a
    /// stretchable the mesh keeps the scale it has. BendyTargetDriver uses this too.
    /// </summary>
    internal static void CopyStretch(BendyMesh bendyMesh, StretchSpring? stretchSpring)
    {
        if (stretchSpring.Exists() && stretchSpring.Stretchable is { } s && s.Exists())
            bendyMesh.Transform.LocalScale = s.Transform.LocalScale;
    }
}

/// <summary>Bends a mesh so its tip points at a target body.</summary>
public class BendyTargetDriver : PuppetDriverBehaviour
{
    [Serialized] BendyMesh? m_BendyMesh;
    [Serialized] Moveable? m_TargetMoveable;
    [Serialized] RotationSpring? m_RotationSpring;
    [Serialized] StretchSpring? m_StretchSpring;
    [Serialized] MoveableDock? m_MoveableDock;
    [Serialized] BendyDock? m_BendyDock;
    /// <summary>
    /// Share of the angle to the target that goes into the bend. The property setter clamps it to
    /// -1 through 1; a negative value bends the other way.
    /// </summary>
    [Serialized] float m_BendScale = 0.5f;

    public BendyMesh? BendyMesh { get => m_BendyMesh; set => m_BendyMesh = value; }
    public Moveable? TargetMoveable { get => m_TargetMoveable; set => m_TargetMoveable = value; }
    public MoveableDock? MoveableDock { get => m_MoveableDock; set => m_MoveableDock = value; }
    public BendyDock? BendyDock { get => m_BendyDock; set => m_BendyDock = value; }
    public float BendScale { get => m_BendScale; set => m_BendScale = Math.Clamp(value, -1f, 1f); }

    public RotationSpring? RotationSpring
    {
        get => m_RotationSpring.Exists() ? m_RotationSpring : m_RotationSpring = GetComponent<RotationSpring>();
        set => m_RotationSpring = value;
    }

    public StretchSpring? StretchSpring
    {
        get => m_StretchSpring.Exists() ? m_StretchSpring : m_StretchSpring = GetComponent<StretchSpring>();
        set => m_StretchSpring = value;
    }

    public override void UpdateDriver()
    {
        var rotation = RotationSpring;
        var stretch = StretchSpring;
        rotation?.ApplySpring();
        stretch?.ApplySpring();
        // Needs the springs stepped first, because it reads the rotated body's position and radial
        // vector; the docks follow once the bend is set.
        BendTowardTarget(rotation, stretch);
        if (m_MoveableDock.Exists()) m_MoveableDock.UpdateDock();
        if (m_BendyDock.Exists()) m_BendyDock.UpdateDock();
    }

    /// <summary>
    /// The bend is the scaled angle between arm and target divided by the distance to the target,
    /// not by the arm's length as in BendyPartDriver. With an angle of 40 degrees, scale 0.5 and
    /// distance 4 the bend is 40 * 0.5 / 4 = 5.
    /// </summary>
    void BendTowardTarget(RotationSpring? rotation, StretchSpring? stretch)
    {
        if (!m_BendyMesh.Exists()) return;
        BendyPartDriver.CopyStretch(m_BendyMesh, stretch);
        // By now the stretch is already copied; without a rotating body or a target only the bend
        // is left as it was.
        if (!rotation.Exists() || rotation.Rotatable is not { } r || !r.Exists() || !m_TargetMoveable.Exists()) return;
        var d = m_TargetMoveable.Position - r.Position;
        float distance = d.Length();
        // A target on the pivot has no direction: the last bend stays.
        if (distance <= 0f) return;
        // Measured from the target direction to the arm's radial direction. Swapping the arguments
        // would flip the sign and bend the mesh away from the target.
        float angle = SignedAngle(d, r.RadialVector);
        m_BendyMesh.BendAmount = angle * m_BendScale / distance;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, negative clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        // Both vectors go in with zero z, so the angle is measured in the xy plane; the helper's
        // result is returned unchanged.
        float unsigned = WendleUtils.MathUtil.SignedAngle(new Vector3(from, 0f), new Vector3(to, 0f));
        return unsigned;
    }
}

/// <summary>Pulls its object toward the mean of some attach layers, plus an offset.</summary>
public class FollowPartDriver : PuppetDriverBehaviour
{
    [Serialized] PuppetAttachPart[] m_AttachParts = Array.Empty<PuppetAttachPart>();
    [Serialized] Vector2 m_Offset;
    [Serialized] float m_Response = 1f;
    [Serialized] bool m_IgnoreX;
    [Serialized] bool m_IgnoreY;
    /// <summary>
    /// Null until the first successful lookup, then kept. AttachParts is read only while this list
    /// is built, so set the parts before the first update.
    /// </summary>
    List<Transform>? m_FollowTransforms;
    PuppetMaster? m_Puppet;

    public PuppetAttachPart[] AttachParts { get => m_AttachParts; set => m_AttachParts = value ?? Array.Empty<PuppetAttachPart>(); }
    public Vector2 Offset { get => m_Offset; set => m_Offset = value; }
    /// <summary>
    /// Share of the remaining distance covered per update, not per second: 1 reaches the target at
    /// once, 0 gives no pull.
    /// </summary>
    public float Response { get => m_Response; set => m_Response = Math.Clamp(value, 0f, 1f); }
    public bool IgnoreX { get => m_IgnoreX; set => m_IgnoreX = value; }
    public bool IgnoreY { get => m_IgnoreY; set => m_IgnoreY = value; }

    public PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    public List<Transform>? FollowTransforms
    {
        get
        {
            if (m_FollowTransforms != null) return m_FollowTransforms;
            var master = Puppet;
            // Nothing is cached here, so the search is repeated on the next read.
            if (master == null) return null;
            var list = new List<Transform>();
            // Only front layers of the character count. A part without one is left out, so the
            // mean is taken over the layers found, not over the parts listed.
            foreach (var part in m_AttachParts)
                if (master.GetAttachLayer(part, PuppetAttachLayerGroup.PuppetFront) is { } layer) list.Add(layer.Transform);
            return m_FollowTransforms = list;
        }
    }

    public Vector2 Position
    {
        get => new(Transform.Position.X, Transform.Position.Y);
        // Keeps z, so following in the plane does not change the object's depth.
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    public Vector2 LocalPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    public Vector2 TargetPosition
    {
        get
        {
            var follow = FollowTransforms;
            // With nothing to follow the target is the object's own position, which makes the pull
            // zero and avoids dividing by zero.
            if (follow == null || follow.Count == 0) return Position;
            var sum = Vector2.Zero;
            foreach (var t in follow) sum += new Vector2(t.Position.X, t.Position.Y);
            return sum / follow.Count;
        }
    }

    protected override void OnStart()
    {
        // OnEnable has already registered the item. Leaving and joining again makes the rig read
        // DriverPriority anew, so a priority set between enabling and starting takes effect.
        Deregister();
        Register();
    }

    /// <summary>A pull toward the target, then the offset on every update: it settles where the two balance.</summary>
    public override void UpdateDriver()
    {
        var position = Position;
        var target = TargetPosition;
        // Using the object's own coordinate as the target removes the pull on that axis.
        if (m_IgnoreX) target.X = position.X;
        if (m_IgnoreY) target.Y = position.Y;
        Position = position + (target - position) * m_Response;
        // The offset is in the parent's space while the pull is in world space. Under an unscaled,
        // unrotated parent, with target 0, response 0.5 and offset 1, the object rests at 2: the
        // pull takes it to 1 and the offset brings it back to 2.
        LocalPosition += m_Offset;
    }
}
