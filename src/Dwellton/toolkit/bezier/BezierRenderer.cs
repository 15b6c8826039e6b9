/*
 * Turns four control objects into curve points and tangents, and those into the vertices,
 * triangles and colours of a ribbon mesh. BezierRibbon drives the work: it receives this object as
 * an IBezierRibbon, and the explicit interface members lead back to the protected virtual steps,
 * so a subclass can replace a single step. UpdateCurveData has to come first, because the other
 * steps take their point count or their input from its arrays. RebuildMesh throws all built data
 * away before building anew. PointAt and PathEnumerator read the control objects directly and need
 * no mesh.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleUtils;

namespace Dwellton.Utils;

/// <summary>
/// A flat ribbon along the cubic Bezier curve of four control objects, built on a child "Mesh" it owns. It also
/// answers curve points (in its own coordinates) for paths that fly along it.
/// </summary>
public class BezierRenderer : Behaviour, IBezierRibbon
{
    /// <summary>
    /// Handed to BezierRibbon.Start as a plain number, so the values must not be renumbered on
    /// their own.
    /// </summary>
    public enum UpdateMode { Manual = 0, Once = 1, Continuous = 2 }

    /// <summary>
    /// Cast by number to BezierRibbon.ThicknessKind; the two enums must keep the same values.
    /// </summary>
    public enum ThicknessMode { Constant = 0, Linear = 1, Curve = 2 }

    /// <summary>
    /// Cast by number to BezierRibbon.ColourKind, so both must change together.
    /// </summary>
    public enum ColourMode { None = 0, Constant = 1, Gradient = 2 }

    [Serialized] protected UpdateMode m_UpdateMode = UpdateMode.Continuous;
    [Serialized] protected int m_SampleCount = 24;
    [Serialized] protected bool m_FlattenZ;
    [Serialized] protected Transform? m_StartPoint;
    [Serialized] protected Transform? m_StartControl;
    [Serialized] protected Transform? m_EndControl;
    [Serialized] protected Transform? m_EndPoint;
    [Serialized] protected ThicknessMode m_ThicknessMode = ThicknessMode.Constant;
    [Serialized] protected float m_ConstantThickness = 0.25f;
    [Serialized] protected Vector2 m_LinearThickness = new(0.1f, 0.2f);
    [Serialized] protected AnimationCurve m_ThicknessCurve = AnimationCurve.Linear(0f, 0.1f, 1f, 0.2f);
    [Serialized] protected Material? m_SharedMaterial;
    [Serialized] protected ColourMode m_ColourMode = ColourMode.Constant;
    [Serialized] protected Color m_ConstantColour = Color.Red;
    [Serialized] protected ColorGradient m_ColourGradient = new();
    [Serialized] protected bool m_ColourIsDynamic;

    /// <summary>
    /// Made on first sampling and then reused; null means that nothing has been sampled since the
    /// last rebuild.
    /// </summary>
    protected Vector3[]? m_CurvePoints;
    protected Vector3[]? m_CurveTangents;
    protected MeshRenderer? m_MeshRenderer;
    Transform? m_Transform;

    public Mesh? Mesh { get; set; }
    public Color32[]? MeshColours { get; set; }
    public SceneObject? MeshObject { get; set; }
    public Vector3[]? MeshVertices { get; set; }

    public ColourMode Colour { get => m_ColourMode; set => m_ColourMode = value; }
    public ColorGradient ColourGradient => m_ColourGradient;
    public bool ColourIsDynamic { get => m_ColourIsDynamic; set => m_ColourIsDynamic = value; }
    public Color ConstantColour => m_ConstantColour;
    public float ConstantThickness => m_ConstantThickness;
    public Vector3[]? CurvePoints => m_CurvePoints;
    public Vector3[]? CurveTangents => m_CurveTangents;
    public Vector2 LinearThickness => m_LinearThickness;
    public MeshRenderer? MeshRenderer => m_MeshRenderer;
    public int SampleCount { get => m_SampleCount; set => m_SampleCount = value; }
    public Material? SharedMaterial { get => m_SharedMaterial; set => m_SharedMaterial = value; }
    public ThicknessMode Thickness { get => m_ThicknessMode; set => m_ThicknessMode = value; }
    public AnimationCurve ThicknessCurve => m_ThicknessCurve;
    public UpdateMode Update { get => m_UpdateMode; set => m_UpdateMode = value; }

    public virtual Transform? EndControl { get => m_EndControl; set => m_EndControl = value; }
    public virtual Transform? EndPoint { get => m_EndPoint; set => m_EndPoint = value; }
    public virtual bool FlattenZ { get => m_FlattenZ; set => m_FlattenZ = value; }
    public virtual Transform? StartControl { get => m_StartControl; set => m_StartControl = value; }
    public virtual Transform? StartPoint { get => m_StartPoint; set => m_StartPoint = value; }

    /// <summary>For content builders: the width settings in one go.</summary>
    public void SetThickness(ThicknessMode mode, float constant, Vector2 linear, AnimationCurve? curve = null)
    {
        m_ThicknessMode = mode;
        m_ConstantThickness = constant;
        m_LinearThickness = linear;
        // A null curve keeps the present one, so the other width settings can change without it.
        if (curve != null) m_ThicknessCurve = curve;
    }

    /// <summary>For content builders: the colour settings in one go.</summary>
    public void SetColour(ColourMode mode, Color constant, ColorGradient? gradient = null)
    {
        m_ColourMode = mode;
        m_ConstantColour = constant;
        if (gradient != null) m_ColourGradient = gradient;
    }

    /// <summary>
    /// Kept after the first use, since PointAt needs it for every point of a path.
    /// </summary>
    protected Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>
    /// Follows the current SampleCount, while the curve arrays keep the length they were made with.
    /// </summary>
    public virtual int VertexCount => BezierRibbon.RibbonVertexCount(m_SampleCount);

    /// <summary>
    /// Needs at least two samples, because a single point spans no stretch of ribbon.
    /// </summary>
    public virtual bool IsCurveInputValid
        => m_SampleCount > 1 && m_StartPoint.Exists() && m_StartControl.Exists() && m_EndControl.Exists() && m_EndPoint.Exists();

    protected BezierRibbon.Thickness ThicknessSettings
        => new((BezierRibbon.ThicknessKind)m_ThicknessMode, m_ConstantThickness, m_LinearThickness, m_ThicknessCurve);

    /// <summary>The curve point at t in this object's coordinates; t outside 0..1 extrapolates. Zero without control objects.</summary>
    public virtual Vector3 PointAt(float t)
    {
        // Never flattened: with FlattenZ on, the ribbon lies at Z = 0 but paths still follow the
        // control objects' real depth.
        if (!ControlPoints(false, out var p0, out var p1, out var p2, out var p3)) return Vector3.Zero;
        // With the control objects where Reset puts them, t = 0.5 gives X = (-2 - 3 + 3 + 2) / 8 =
        // 0 and Y = (0 + 3 + 3 + 0) / 8 = 0.75.
        return MathUtil.Bezier(p0, p1, p2, p3, t);
    }

    public virtual PathEnumerator GetPointsEnumerator() => new(this, m_SampleCount, new Vector2(0f, 1f));

    public virtual PathEnumerator GetPointsEnumerator(int count) => new(this, count, new Vector2(0f, 1f));

    public virtual PathEnumerator GetPointsEnumerator(int count, Vector2 range) => new(this, count, range);

    bool ControlPoints(bool flatten, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p0 = p1 = p2 = p3 = default;
        // All four objects are needed; if one is missing or destroyed the outputs stay zero and
        // the caller gets false.
        if (!m_StartPoint.Exists() || !m_StartControl.Exists() || !m_EndControl.Exists() || !m_EndPoint.Exists()) return false;
        var own = OwnTransform;
        // Goes through scene positions, so the control objects need not be children of this one.
        p0 = own.InverseTransformPoint(m_StartPoint.Position);
        p1 = own.InverseTransformPoint(m_StartControl.Position);
        p2 = own.InverseTransformPoint(m_EndControl.Position);
        p3 = own.InverseTransformPoint(m_EndPoint.Position);
        // Done after the conversion, so the curve is flattened onto this object's own plane and
        // not the scene's.
        if (flatten) p0.Z = p1.Z = p2.Z = p3.Z = 0f;
        return true;
    }

    public virtual void RebuildMesh()
    {
        if (MeshObject.Exists()) Destroy(MeshObject);
        if (Mesh.Exists()) Destroy(Mesh);
        MeshObject = null;
        Mesh = null;
        // The arrays must be dropped here, because UpdateCurveData makes new ones only when they
        // are null.
        m_CurvePoints = m_CurveTangents = null;
        m_MeshRenderer = null;
        MeshVertices = null;
        MeshColours = null;
        // Checked after the teardown, so unusable input leaves no mesh at all instead of an
        // outdated one.
        if (!m_StartPoint.Exists() || !m_StartControl.Exists() || !m_EndControl.Exists() || !m_EndPoint.Exists() || m_SampleCount < 1)
            return;

        // The colour mode is passed as a yes or no, false only for None.
        m_MeshRenderer = BezierRibbon.BuildMesh(this, "Dynamic Curve Mesh", m_ColourMode != ColourMode.None, OwnTransform, m_SharedMaterial, SceneObject.Layer, out var meshObject);
        MeshObject = meshObject;
    }

    public virtual void ManualUpdate() => BezierRibbon.Update(this, m_ColourIsDynamic);

    /// <summary>The editor's set-up when the component is added: defaults and the missing control objects.</summary>
    public virtual void Reset()
    {
        // Puts the width, sampling and colour mode settings back to defaults. FlattenZ, the
        // material, the gradient and ColourIsDynamic keep their values.
        m_UpdateMode = UpdateMode.Continuous;
        m_SampleCount = 24;
        m_ThicknessMode = ThicknessMode.Constant;
        m_ConstantThickness = 0.25f;
        m_LinearThickness = new Vector2(0.1f, 0.2f);
        m_ThicknessCurve = AnimationCurve.Linear(0f, 0.1f, 1f, 0.2f);
        m_ColourMode = ColourMode.Constant;
        m_ConstantColour = Color.Red;
        // Control objects that still exist are kept where they are; only missing ones are made.
        if (!m_StartPoint.Exists()) m_StartPoint = AddControlPoint("Start", new Vector3(-2f, 0f, 0f));
        if (!m_StartControl.Exists()) m_StartControl = AddControlPoint("Start Control", new Vector3(-1f, 1f, 0f));
        if (!m_EndControl.Exists()) m_EndControl = AddControlPoint("End Control", new Vector3(1f, 1f, 0f));
        if (!m_EndPoint.Exists()) m_EndPoint = AddControlPoint("End", new Vector3(2f, 0f, 0f));
    }

    public Transform AddControlPoint(string name, Vector3 offset)
    {
        var point = new SceneObject(name).Transform;
        // Parented without keeping the scene position, so the offset counts in this object's
        // coordinates.
        point.SetParent(OwnTransform, false);
        point.LocalPosition = offset;
        point.LocalRotation = Quaternion.Identity;
        point.LocalScale = Vector3.One;
        return point;
    }

    protected override void OnStart()
    {
        // Disabling ends the per-frame OnUpdate; ManualUpdate can still be called directly.
        if (!BezierRibbon.Start((int)m_UpdateMode, this)) Enabled = false;
    }

    protected override void OnUpdate() => ManualUpdate();

    /// <summary>Samples the curve into the kept arrays (made with the sample count of their first use).</summary>
    protected virtual void UpdateCurveData()
    {
        // With a control object missing, the arrays keep the last sampled curve.
        if (!ControlPoints(m_FlattenZ, out var p0, out var p1, out var p2, out var p3)) return;
        // A sample count of zero or less still gives arrays of one entry.
        int n = Math.Max(m_SampleCount, 1);
        // The length is fixed by the first use: raising SampleCount from 24 to 48 keeps 24 entries
        // until RebuildMesh drops the arrays.
        m_CurvePoints ??= new Vector3[n];
        m_CurveTangents ??= new Vector3[n];
        BezierRibbon.Sample(p0, p1, p2, p3, m_CurvePoints, m_CurveTangents);
    }

    protected virtual int[] BuildTriangles()
    {
        // Counts the sampled points, not SampleCount, so the indices fit the arrays in use. Before
        // the first sampling the count is 0.
        int n = m_CurvePoints?.Length ?? 0;
        var indices = new int[BezierRibbon.RibbonIndexCount(n)];
        BezierRibbon.WriteRibbonTriangles(n, indices);
        return indices;
    }

    protected virtual void UpdateMeshVertices()
    {
        // Does nothing until the curve has been sampled and the vertex array exists.
        if (MeshVertices == null || m_CurvePoints == null || m_CurveTangents == null) return;
        BezierRibbon.WriteRibbonVertices(m_CurvePoints, m_CurveTangents, ThicknessSettings, MeshVertices);
    }

    protected virtual void UpdateMeshColours()
    {
        if (MeshColours == null) return;
        BezierRibbon.WriteRibbonColours((BezierRibbon.ColourKind)m_ColourMode, m_ConstantColour, m_ColourGradient, m_CurvePoints?.Length ?? 0, MeshColours);
    }

    protected virtual void UpdateMesh() => BezierRibbon.RefreshMesh(Mesh, MeshVertices, MeshColours);

    // The builder's steps are this renderer's own overridable ones.
    void IBezierRibbon.UpdateCurveData() => UpdateCurveData();
    int[] IBezierRibbon.BuildTriangles() => BuildTriangles();
    void IBezierRibbon.UpdateMeshVertices() => UpdateMeshVertices();
    void IBezierRibbon.UpdateMeshColours() => UpdateMeshColours();
    void IBezierRibbon.UpdateMesh() => UpdateMesh();

    /// <summary>
    /// Count points between two curve parameters. A struct with a typed <see cref="Current"/>, so walking a path
    /// allocates nothing; the non-generic interface hands out boxed points.
    /// </summary>
    public struct PathEnumerator : IEnumerator<Vector3>
    {
        Vector2 m_Range;

        public PathEnumerator(BezierRenderer path, int count, Vector2 range)
        {
            Path = path;
            Count = count;
            m_Range = BezierRibbon.PathRange(range);
            // Stands before the first point, so MoveNext must be called before Current is read.
            Index = -1;
        }

        public int Count { get; set; }
        public int Index { get; set; }
        public BezierRenderer Path { get; set; }
        public Vector2 Range { readonly get => m_Range; set => m_Range = value; }

        /// <summary>
        /// Computed anew on each read from where the control objects stand now, so a curve that
        /// moves during the walk is followed.
        /// </summary>
        public readonly Vector3 Current => Path.PointAt(BezierRibbon.PathParameter(m_Range, Index, Count));

        readonly object IEnumerator.Current => Current;

        /// <summary>
        /// A count of 3 yields indices 0, 1 and 2 and then false; a count of zero or less yields no
        /// points.
        /// </summary>
        public bool MoveNext() => ++Index < Count;

        public void Reset() => Index = -1;

        public readonly void Dispose() { }

        /// <summary>
        /// Returns a copy, so foreach leaves this enumerator where it was and begins from its
        /// present index.
        /// </summary>
        public readonly PathEnumerator GetEnumerator() => this;
    }
}
