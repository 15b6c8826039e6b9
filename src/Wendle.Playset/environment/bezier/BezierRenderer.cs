/*
 * Samples a cubic curve from four control transforms into points and tangents, then has
 * BezierRibbon turn them into mesh vertices, colours and triangles. RebuildMesh throws away the
 * old mesh and arrays and builds new ones, while ManualUpdate, which OnUpdate also calls,
 * refreshes what exists. The array lengths follow the sample count at the time they are made, so a
 * new count needs RebuildMesh. Curve data is in the local space of OwnTransform. PointAt,
 * TangentAt and PathEnumerator work from the control transforms directly and need no mesh.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleUtils;

namespace WendlePlayset.Bezier;

/// <summary>
/// A cubic Bezier curve through four control objects, drawn as a flat ribbon and walked as a path. A continuous
/// ribbon rewrites the arrays of its last rebuild every frame, so it allocates nothing while it runs.
/// </summary>
public class BezierRenderer : Behaviour, IBezierRibbon
{
    /// <summary>
    /// Passed to BezierRibbon.Start as a plain number, so the values must keep their meaning there.
    /// </summary>
    public enum UpdateMode { Manual = 0, Once = 1, Continuous = 2 }

    /// <summary>
    /// Cast by number to BezierRibbon.ThicknessKind; both enums have to change together.
    /// </summary>
    public enum ThicknessMode { Constant = 0, Linear = 1, Curve = 2 }

    /// <summary>
    /// Cast by number to BezierRibbon.ColourKind; both enums have to change together.
    /// </summary>
    public enum ColourMode { None = 0, Constant = 1, Gradient = 2 }

    public const string MeshName = "Dynamic Curve Mesh";
    public const string MeshObjectName = "Mesh";

    [Serialized] protected UpdateMode m_UpdateMode = UpdateMode.Continuous;
    [Serialized] protected int m_SampleCount = 24;
    [Serialized] Transform? m_StartPoint;
    [Serialized] Transform? m_StartControl;
    [Serialized] Transform? m_EndControl;
    [Serialized] Transform? m_EndPoint;
    [Serialized] protected ThicknessMode m_ThicknessMode;
    [Serialized] protected float m_ConstantThickness = 0.25f;
    [Serialized] protected Vector2 m_LinearThickness = new(0.1f, 0.2f);
    [Serialized] protected AnimationCurve? m_ThicknessCurve = AnimationCurve.Linear(0f, 0.1f, 1f, 0.2f);
    [Serialized] Material? m_SharedMaterial;
    [Serialized] protected ColourMode m_ColourMode = ColourMode.Constant;
    [Serialized] protected Engine.Color m_ConstantColour = Engine.Color.Red;
    [Serialized] protected ColorGradient? m_ColourGradient;
    [Serialized] protected bool m_ColourIsDynamic;

    /// <summary>
    /// Samples in the local space of OwnTransform, reused from frame to frame until RebuildMesh
    /// drops them.
    /// </summary>
    Vector3[]? m_CurvePoints;
    Vector3[]? m_CurveTangents;
    MeshRenderer? m_MeshRenderer;
    Transform? m_Transform;
    SceneObject? m_MeshObject;
    bool m_WarnedInvalid;

    public Mesh? Mesh { get; private set; }
    public Color32[]? MeshColours { get; private set; }
    public Vector3[]? MeshVertices { get; private set; }

    public ThicknessMode Thickness { get => m_ThicknessMode; set => m_ThicknessMode = value; }
    public ColourMode Colour { get => m_ColourMode; set => m_ColourMode = value; }
    public UpdateMode Mode { get => m_UpdateMode; set => m_UpdateMode = value; }
    public float ConstantThickness { get => m_ConstantThickness; set => m_ConstantThickness = value; }
    public Vector2 LinearThickness { get => m_LinearThickness; set => m_LinearThickness = value; }
    public AnimationCurve? ThicknessCurve { get => m_ThicknessCurve; set => m_ThicknessCurve = value; }
    public Engine.Color ConstantColour { get => m_ConstantColour; set => m_ConstantColour = value; }
    public ColorGradient? ColourGradient { get => m_ColourGradient; set => m_ColourGradient = value; }
    public bool ColourIsDynamic { get => m_ColourIsDynamic; set => m_ColourIsDynamic = value; }
    public int SampleCount { get => m_SampleCount; set => m_SampleCount = value; }
    public Material? SharedMaterial { get => m_SharedMaterial; set => m_SharedMaterial = value; }
    public MeshRenderer? MeshRenderer { get => m_MeshRenderer; set => m_MeshRenderer = value; }

    /// <summary>
    /// Made on first read and kept at that length even if SampleCount changes later. The Max turns
    /// a negative count into an empty array, where the allocation would otherwise throw.
    /// </summary>
    public Vector3[] CurvePoints => m_CurvePoints ??= new Vector3[Math.Max(m_SampleCount, 0)];
    public Vector3[] CurveTangents => m_CurveTangents ??= new Vector3[Math.Max(m_SampleCount, 0)];

    public virtual Transform? StartPoint { get => m_StartPoint; set => m_StartPoint = value; }
    public virtual Transform? StartControl { get => m_StartControl; set => m_StartControl = value; }
    public virtual Transform? EndControl { get => m_EndControl; set => m_EndControl = value; }
    public virtual Transform? EndPoint { get => m_EndPoint; set => m_EndPoint = value; }

    public virtual Transform OwnTransform => m_Transform ??= Transform;

    public virtual int VertexCount => BezierRibbon.RibbonVertexCount(m_SampleCount);

    /// <summary>
    /// Two samples are the least that can span one piece of ribbon.
    /// </summary>
    public virtual bool IsCurveInputValid
        => m_SampleCount > 1 && StartPoint.Exists() && StartControl.Exists() && EndControl.Exists() && EndPoint.Exists();

    protected BezierRibbon.Thickness ThicknessSettings
        => new((BezierRibbon.ThicknessKind)m_ThicknessMode, m_ConstantThickness, m_LinearThickness, m_ThicknessCurve);

    /// <summary>Makes the four control points as children, as a new ribbon gets them; content builders call it.</summary>
    public virtual void Reset()
    {
        // Existing points are kept, so calling this again only fills the gaps. The defaults form a
        // symmetric arch from x = -2 to x = 2.
        m_StartPoint = ControlPoint(m_StartPoint, "Start", new Vector3(-2f, 0f, 0f));
        m_StartControl = ControlPoint(m_StartControl, "Start Control", new Vector3(-1f, 1f, 0f));
        m_EndControl = ControlPoint(m_EndControl, "End Control", new Vector3(1f, 1f, 0f));
        m_EndPoint = ControlPoint(m_EndPoint, "End", new Vector3(2f, 0f, 0f));
    }

    Transform ControlPoint(Transform? existing, string name, Vector3 local)
    {
        if (existing.Exists()) return existing!;
        var obj = new SceneObject(name);
        // Parented first, so that the position set next is measured from the ribbon and not from
        // the scene.
        obj.Transform.SetParent(OwnTransform, false);
        obj.Transform.LocalPosition = local;
        return obj.Transform;
    }

    /// <summary>
    /// The result is in the ribbon's local space, not the scene's. With the control points from
    /// Reset, t = 0.5 gives x = 0 and y = (3 * 1 + 3 * 1) / 8 = 0.75.
    /// </summary>
    public Vector3 PointAt(float t)
    {
        LocalControls(out var p0, out var p1, out var p2, out var p3);
        return MathUtil.Bezier(p0, p1, p2, p3, t);
    }

    public Vector3 TangentAt(float t)
    {
        LocalControls(out var p0, out var p1, out var p2, out var p3);
        return MathUtil.BezierTangent(p0, p1, p2, p3, t);
    }

    public PathEnumerator GetPointsEnumerator() => new(this, m_SampleCount, new Vector2(0f, 1f));

    public PathEnumerator GetPointsEnumerator(int count) => new(this, count, new Vector2(0f, 1f));

    public PathEnumerator GetPointsEnumerator(int count, Vector2 range) => new(this, count, range);

    public void RebuildMesh()
    {
        if (!IsCurveInputValid)
        {
            // A broken mesh helps nobody: skip it and say so once; a later valid rebuild works.
            if (!m_WarnedInvalid) Log.Warning($"[{nameof(BezierRenderer)}] '{Name}' needs four control points and at least two samples", this);
            m_WarnedInvalid = true;
            return;
        }
        // The old mesh and its object are destroyed first, or each rebuild would leave another
        // pair behind.
        if (Mesh.Exists()) Destroy(Mesh);
        if (m_MeshObject.Exists()) Destroy(m_MeshObject);
        // Nulled so that CurvePoints and CurveTangents are allocated again with the present sample
        // count.
        m_CurvePoints = null;
        m_CurveTangents = null;
        m_MeshRenderer = null;
        MeshVertices = null;
        MeshColours = null;

        m_MeshRenderer = BezierRibbon.BuildMesh(this, MeshName, m_ColourMode != ColourMode.None, OwnTransform, m_SharedMaterial, null, out m_MeshObject);
    }

    public void ManualUpdate() => BezierRibbon.Update(this, m_ColourIsDynamic);

    protected override void OnStart()
    {
        // A false answer disables the component, which ends the per-frame refresh; ManualUpdate
        // and RebuildMesh can still be called from outside.
        if (!BezierRibbon.Start((int)m_UpdateMode, this)) Enabled = false;
    }

    protected override void OnUpdate() => ManualUpdate();

    /// <summary>
    /// Has to run before UpdateMeshVertices, which reads the points and tangents written here.
    /// </summary>
    public virtual void UpdateCurveData()
    {
        LocalControls(out var p0, out var p1, out var p2, out var p3);
        BezierRibbon.Sample(p0, p1, p2, p3, CurvePoints, CurveTangents);
    }

    public virtual int[] BuildTriangles()
    {
        // Triangles depend on the sample count alone, so they stay valid while the control points
        // move.
        var indices = new int[BezierRibbon.RibbonIndexCount(m_SampleCount)];
        BezierRibbon.WriteRibbonTriangles(m_SampleCount, indices);
        return indices;
    }

    public virtual void UpdateMeshVertices()
    {
        // No array means that no mesh has been built yet, so there is nothing to write into.
        if (MeshVertices == null) return;
        BezierRibbon.WriteRibbonVertices(CurvePoints, CurveTangents, ThicknessSettings, MeshVertices);
    }

    public virtual void UpdateMeshColours()
    {
        if (MeshColours == null) return;
        // The length of the sample array is passed instead of m_SampleCount, so a count changed
        // since the last rebuild does not reach the colours.
        BezierRibbon.WriteRibbonColours((BezierRibbon.ColourKind)m_ColourMode, m_ConstantColour, m_ColourGradient, CurvePoints.Length, MeshColours);
    }

    /// <summary>
    /// Hands the arrays to the mesh, so it belongs after the vertex and colour updates.
    /// </summary>
    public virtual void UpdateMesh() => BezierRibbon.RefreshMesh(Mesh, MeshVertices, MeshColours);

    // The builder sets the mesh and its arrays, which stay read-only to everyone else.
    Mesh? IBezierRibbon.Mesh { get => Mesh; set => Mesh = value; }
    Vector3[]? IBezierRibbon.MeshVertices { get => MeshVertices; set => MeshVertices = value; }
    Color32[]? IBezierRibbon.MeshColours { get => MeshColours; set => MeshColours = value; }

    void LocalControls(out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        // The points are read through the virtual properties, so a subclass that overrides them
        // changes the curve, the mesh and the path together.
        var own = OwnTransform;
        p0 = Local(own, StartPoint);
        p1 = Local(own, StartControl);
        p2 = Local(own, EndControl);
        p3 = Local(own, EndPoint);
    }

    /// <summary>
    /// Scene position to ribbon space, so the mesh does not take on the ribbon's own transform
    /// twice. A missing point counts as the local origin.
    /// </summary>
    static Vector3 Local(Transform own, Transform? point) => point.Exists() ? own.InverseTransformPoint(point!.Position) : Vector3.Zero;

    /// <summary>Walks count points of the curve over a range of its parameter.</summary>
    public class PathEnumerator : IEnumerator<Vector3>, IEnumerable<Vector3>
    {
        public int Count;
        /// <summary>
        /// Sits before the first point, so Current is meaningful only after MoveNext has returned
        /// true.
        /// </summary>
        public int Index = -1;
        public BezierRenderer Path;
        public Vector2 Range;

        public PathEnumerator(BezierRenderer path, int count, Vector2 range)
        {
            Path = path;
            Count = count;
            Range = BezierRibbon.PathRange(range);
        }

        /// <summary>
        /// Worked out anew on each read from where the control points are now, so a walk spread
        /// over several frames follows a moving curve.
        /// </summary>
        public Vector3 Current => Path.PointAt(BezierRibbon.PathParameter(Range, Index, Count));

        object IEnumerator.Current => Current;

        /// <summary>
        /// A count of 3 visits indices 0, 1 and 2; a count of zero or less visits none.
        /// </summary>
        public bool MoveNext() => ++Index < Count;

        public void Reset() => Index = -1;

        public void Dispose() { }

        /// <summary>
        /// Hands out itself, not a copy, so one enumerator serves one walk: a second foreach finds
        /// it at its end unless Reset is called first.
        /// </summary>
        public IEnumerator<Vector3> GetEnumerator() => this;

        IEnumerator IEnumerable.GetEnumerator() => this;
    }
}
