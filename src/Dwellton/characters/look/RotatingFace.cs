/*
 * Turns a flat, layered face toward a look target by sliding its parts and restacking their
 * layers. RotatingFace.LookAt only hands the target and its distance to the parts; they move when
 * RotatingFaceDriver's pass calls UpdateLookAt. Each part then rotates its rest offset about the
 * face centre, keeps the result in RotatedLocalPosition and eases its transform toward it.
 * ReorderParts has to run after that, because it sorts by the depths just computed. The viewer is
 * on the negative Z side, so a smaller Z means nearer.
 */
using System.Numerics;
using Engine;
using Dwellton.Depth;
using Dwellton.Puppet.Look;

namespace Dwellton.Puppet;

/// <summary>Shifts a face's parts as if the face turned toward a target, and re-sorts their layers by depth.</summary>
public class RotatingFace : Behaviour
{
    [Serialized] float m_LookTargetZ = 15f;
    [Serialized] List<RotatingFacePart?> m_ReorderDepthParts = new();
    Face? m_Face;
    RotatingFacePart[]? m_Parts;
    List<RotatingFacePart>? m_WorkingReorderList;

    /// <summary>
    /// Descending, so the part with the largest Z, farthest from the viewer, comes first and takes
    /// the lowest layer index.
    /// </summary>
    static readonly Comparison<RotatingFacePart> s_Deepest = (a, b) => Key(b).CompareTo(Key(a));

    public float LookTargetZ { get => m_LookTargetZ; set => m_LookTargetZ = Math.Clamp(value, 1f, 20f); }
    public List<RotatingFacePart?> ReorderDepthParts { get => m_ReorderDepthParts; set => m_ReorderDepthParts = value ?? new(); }
    public Face? Face => m_Face.Exists() ? m_Face : m_Face = GetComponentInParent<Face>(includeInactive: true);
    public RotatingFacePart[] Parts => m_Parts ??= GetComponentsInChildren<RotatingFacePart>(includeInactive: true);
    public List<RotatingFacePart> WorkingReorderList => m_WorkingReorderList ??= new List<RotatingFacePart>();

    /// <summary>The face centre in this object's local space.</summary>
    public Vector2 PivotOffset
    {
        get
        {
            var face = Face;
            if (face == null) return Vector2.Zero;
            var c = face.Center;
            var local = Transform.InverseTransformPoint(new Vector3(c, Transform.Position.Z));
            return new Vector2(local.X, local.Y);
        }
    }

    public void LookAt(ILookTarget? target)
    {
        foreach (var part in Parts) part.LookAt(target, m_LookTargetZ);
    }

    public void UpdateLookAt()
    {
        foreach (var part in Parts) part.UpdateLookAt();
        ReorderParts();
    }

    /// <summary>
    /// Rounds depth down to whole steps of 0.0001, so a Z of -0.25 gives -2500 and depths within
    /// one step compare equal.
    /// </summary>
    static int Key(RotatingFacePart part) => (int)MathF.Floor(part.RotatedLocalPosition.Z * 10000f);

    public void ReorderParts()
    {
        var list = WorkingReorderList;
        list.Clear();
        foreach (var p in m_ReorderDepthParts) if (p != null) list.Add(p);
        if (list.Count < 2) return;
        // The first listed part decides which parent is sorted; parts under another parent are
        // dropped, since an index has meaning only within one parent.
        var parent = list[0].Layer?.Parent;
        if (parent == null) return;
        // A plain loop: a predicate capturing the parent would allocate on every frame the face turns.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            if (!p.Exists() || p.Layer == null || !ReferenceEquals(p.Layer.Parent, parent)) list.RemoveAt(i);
        }
        if (list.Count < 2) return;
        list.Sort(s_Deepest);
        // The parts are packed into consecutive slots from the lowest index any of them holds.
        // With parts P, Q, R at 2, 4, 5, another layer X at 3 and the depth order R, P, Q, slots 2
        // to 4 become R, P, Q and X ends at 5.
        int m = int.MaxValue;
        foreach (var p in list) m = Math.Min(m, parent.IndexOf(p.Layer!));
        for (int j = 0; j < list.Count; j++)
        {
            var layer = list[j].Layer!;
            // Slots before m + j are already filled, so a layer out of place sits after its slot
            // and removing it shifts none of the placed ones.
            if (parent.IndexOf(layer) == m + j) continue;
            parent.Remove(layer);
            layer.Transform.SetParent(parent.Transform, false);
            parent.Insert(m + j, layer);
        }
        list.Clear();
    }
}

/// <summary>One part of a turning face; stands out from the face by its virtual depth.</summary>
public class RotatingFacePart : Behaviour
{
    [Serialized] float m_VirtualDepth = 0.1f;
    Layer? m_Layer;
    RotatingFace? m_RotatingFace;
    bool m_HasBase;

    public float VirtualDepth { get => m_VirtualDepth; set => m_VirtualDepth = Math.Clamp(value, 0f, 2f); }
    public Vector3 RotatedLocalPosition { get; set; }
    public float LookTargetOffsetDepth { get; set; }
    public Vector2 BaseLocalPosition { get; set; }
    public ILookTarget? LookTarget { get; set; }
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public RotatingFace? RotatingFace => m_RotatingFace.Exists() ? m_RotatingFace : m_RotatingFace = GetComponentInParent<RotatingFace>(includeInactive: true);
    public Transform? Pivot => RotatingFace?.Transform;
    public Vector2 PivotOffset => RotatingFace?.PivotOffset ?? Vector2.Zero;

    public Vector3 PositionRelativeToPivot
    {
        get => Pivot is { } pivot ? pivot.InverseTransformPoint(Transform.Position) : Transform.LocalPosition;
        set => Transform.Position = Pivot is { } pivot ? pivot.TransformPoint(value) : value;
    }

    protected override void OnStart()
    {
        CaptureBase();
        // Zero counts as not set yet; a distance given by an earlier LookAt is kept.
        if (LookTargetOffsetDepth == 0f && RotatingFace is { } face) LookTargetOffsetDepth = face.LookTargetZ;
    }

    void CaptureBase()
    {
        var p = PositionRelativeToPivot;
        BaseLocalPosition = new Vector2(p.X, p.Y);
        m_HasBase = true;
    }

    public void LookAt(ILookTarget? target, float lookTargetOffsetDepth)
    {
        LookTarget = target;
        LookTargetOffsetDepth = lookTargetOffsetDepth;
    }

    public void UpdateLookAt()
    {
        var pivot = Pivot;
        if (pivot == null) return;
        // The base must be read before the first move below, as later positions already contain
        // the turn.
        if (!m_HasBase) CaptureBase();
        var offset = PivotOffset;
        var c = pivot.TransformPoint(new Vector3(offset, 0f));
        var aim = LookTarget != null && LookTarget.IsActive ? LookTarget.Position : new Vector2(c.X, c.Y);
        var aimPoint = new Vector3(aim, pivot.Position.Z - LookTargetOffsetDepth);
        var toward = aimPoint - c;
        // Before the face is first pointed anywhere its parts face the viewer.
        if (toward.LengthSquared() < 1e-10f) toward = new Vector3(0f, 0f, -1f);
        var direction = Transform.InverseTransformDirection(Vector3.Normalize(toward));
        var q = FromTo(new Vector3(0f, 0f, -1f), direction);
        // The rest point is measured from the face centre and lifted toward the viewer by the
        // virtual depth, which makes even a central part slide. With depth 0.1, unrotated
        // transforms and an aim 45 degrees toward positive X, it lands at about (0.071, 0,
        // -0.071).
        var rest = new Vector3(BaseLocalPosition - offset, -m_VirtualDepth);
        RotatedLocalPosition = Vector3.Transform(rest, q);
        var goal = new Vector2(RotatedLocalPosition.X, RotatedLocalPosition.Y) + offset;
        var current = PositionRelativeToPivot;
        var xy = new Vector2(current.X, current.Y);
        // Covers a fifth of the remaining distance per call, whatever the frame time: a gap of
        // 0.071 shrinks to about 0.057.
        xy += (goal - xy) * 0.2f;
        PositionRelativeToPivot = new Vector3(xy, current.Z);
    }

    /// <summary>The shortest rotation taking unit vector a onto unit vector b.</summary>
    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        // Opposite vectors have a zero cross product, and normalising the resulting zero
        // quaternion would give NaN. A half turn about Y fits because the caller's a lies along Z.
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}

/// <summary>Steps a turning face once per rig pass.</summary>
public class RotatingFaceDriver : PuppetDriverBehaviour
{
    [Serialized] RotatingFace? m_RotatingFace;

    public RotatingFace? RotatingFace { get => m_RotatingFace; set => m_RotatingFace = value; }

    public override void UpdateDriver()
    {
        if (m_RotatingFace.Exists()) m_RotatingFace.UpdateLookAt();
    }
}
