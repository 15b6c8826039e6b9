/*
 * Keeps two lists matched by index, renderers and their property blocks, and refreshes them once
 * per frame in ManualUpdate. Each pass first validates the lists, then converts the control points
 * and the rest rectangle from scene to renderer coordinates and sets the block on the renderer.
 * The rest rectangle is stored as a minimum and maximum in this object's own coordinates, taken
 * from the renderers' joint bounds unless it is set by hand. The renderer list fills itself on
 * first read, so most methods go through the Renderers property, while the adding methods use the
 * fields.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>
/// One outline of eight control points bending every renderer under it: per renderer the pairs and the rest
/// rectangle ("ControlRect") in that renderer's coordinates, each through its own property block.
/// </summary>
public class MultiBoxBendable : Behaviour
{
    static readonly int s_ControlRectId = Shader.PropertyToId("ControlRect");

    [Serialized] Transform?[] m_ControlPoints = new Transform?[8];
    [Serialized] bool m_ManuallySetControlBounds;
    /// <summary>
    /// Rest rectangle corners in this object's coordinates; the control points stand on this
    /// rectangle when nothing is bent.
    /// </summary>
    [Serialized] Vector2 m_ControlPointMin;
    [Serialized] Vector2 m_ControlPointMax;
    [Serialized] bool m_ManuallyAddRenderers;
    /// <summary>
    /// Scratch space shared by all renderers: after ManualUpdate it holds the positions in the last
    /// updated renderer's coordinates.
    /// </summary>
    readonly Vector3[] m_ControlPointLocalPositions = new Vector3[8];
    List<MaterialPropertyBlock>? m_MaterialPropertyBlocks;
    List<Renderer>? m_Renderers;

    public Transform?[] ControlPoints { get => m_ControlPoints; set => m_ControlPoints = value; }

    public bool AreControlPointsValid
    {
        get
        {
            // Entries past the eighth are ignored; a missing or destroyed one among the first
            // eight stops the whole update.
            if (m_ControlPoints.Length < 8) return false;
            for (int i = 0; i < 8; i++) if (!m_ControlPoints[i].Exists()) return false;
            return true;
        }
    }

    public bool ManuallyAddRenderers { get => m_ManuallyAddRenderers; set => m_ManuallyAddRenderers = value; }
    public bool ManuallySetControlBounds { get => m_ManuallySetControlBounds; set => m_ManuallySetControlBounds = value; }
    public Vector2 BaseControlPointLocalMin => m_ControlPointMin;
    public Vector2 BaseControlPointLocalMax => m_ControlPointMax;
    public int[] ControlPointPropertyIds => BoxBendable.s_PairIds;
    public int ControlRectPropertyId => s_ControlRectId;
    public Vector3[] ControlPointLocalPositions => m_ControlPointLocalPositions;

    public List<MaterialPropertyBlock> MaterialPropertyBlocks { get => m_MaterialPropertyBlocks ??= new(); set => m_MaterialPropertyBlocks = value; }

    public List<Renderer> Renderers
    {
        get
        {
            m_Renderers ??= new List<Renderer>();
            // An empty list is searched for again on each read unless renderers are added by hand.
            // This fill also resets the rest rectangle, except when the control bounds are set
            // manually.
            if (m_Renderers.Count == 0 && !m_ManuallyAddRenderers) AddRenderers(GetComponentsInChildren<Renderer>(true));
            return m_Renderers;
        }
    }

    protected override void OnUpdate() => ManualUpdate();

    protected override void OnDestroy() => ClearRenderers();

    public void ManualUpdate()
    {
        if (!AreControlPointsValid) return;
        ValidateRenderersAndPropertyBlocks();
        var renderers = Renderers;
        var blocks = MaterialPropertyBlocks;
        // The corners go to scene coordinates once here, then into each renderer's coordinates
        // inside the loop.
        var cmin = Transform.TransformPoint(new Vector3(m_ControlPointMin, 0f));
        var cmax = Transform.TransformPoint(new Vector3(m_ControlPointMax, 0f));
        for (int j = 0; j < blocks.Count && j < renderers.Count; j++)
        {
            var r = renderers[j];
            var t = r.Transform;
            var block = blocks[j];
            for (int i = 0; i < 8; i++) m_ControlPointLocalPositions[i] = t.InverseTransformPoint(m_ControlPoints[i]!.Position);
            var p = m_ControlPointLocalPositions;
            // Two points share one vector, X and Y each: k = 1 packs points 2 and 3 into "P23".
            for (int k = 0; k < 4; k++) block.SetVector(BoxBendable.s_PairIds[k], new Vector4(p[2 * k].X, p[2 * k].Y, p[2 * k + 1].X, p[2 * k + 1].Y));
            var rmin = t.InverseTransformPoint(cmin);
            var rmax = t.InverseTransformPoint(cmax);
            // Stored as corner and size: a minimum of (-1, 0) and a maximum of (1, 2) give (-1, 0,
            // 2, 2).
            block.SetVector(s_ControlRectId, new Vector4(rmin.X, rmin.Y, rmax.X - rmin.X, rmax.Y - rmin.Y));
            r.SetPropertyBlock(block);
        }
    }

    public void RepositionControlPointsAtBounds(bool validate)
    {
        if (validate) ValidateRenderersAndPropertyBlocks();
        if (!AreControlPointsValid) return;
        // The points and the rest rectangle must come from the same bounds, or the outline would
        // already differ from its rest shape and bend the meshes. This writes the rectangle even
        // when ManuallySetControlBounds is on.
        var b = AllRenderersBounds();
        BoxBendable.LayOnBounds(m_ControlPoints, b);
        SetControlPointBaseFromBounds(b);
        ManualUpdate();
    }

    public void AddRenderer(Renderer? rend) => AddRenderer(rend, !m_ManuallySetControlBounds);

    public void AddRenderer(Renderer? rend, bool updateBounds)
    {
        // Works on the fields because the Renderers property may itself be calling this method
        // while it fills the list.
        m_Renderers ??= new List<Renderer>();
        m_MaterialPropertyBlocks ??= new List<MaterialPropertyBlock>();
        if (!Suitable(rend))
        {
            Log.Warning("Invalid renderer; needs renderer and material with 'ControlRect', 'P01', 'P23', 'P45', 'P67' properties", rend);
            return;
        }
        // A renderer added twice would get two blocks, so the second call changes nothing.
        if (m_Renderers.Contains(rend!)) return;
        m_Renderers.Add(rend!);
        var block = new MaterialPropertyBlock();
        rend!.GetPropertyBlock(block);
        // Added in step with the renderer, so both lists keep the same index for the same
        // renderer.
        m_MaterialPropertyBlocks.Add(block);
        if (updateBounds) SetControlPointBaseFromBounds();
    }

    static bool Suitable(Renderer? rend)
    {
        if (!rend.Exists() || rend.SharedMaterial == null) return false;
        var m = rend.SharedMaterial;
        if (!m.HasProperty(s_ControlRectId)) return false;
        foreach (var id in BoxBendable.s_PairIds) if (!m.HasProperty(id)) return false;
        return true;
    }

    public void AddRenderers(IEnumerable<Renderer> renderers)
    {
        // Bounds are left alone for each single renderer and measured once after the last, over
        // the whole list.
        foreach (var r in renderers) AddRenderer(r, false);
        if (!m_ManuallySetControlBounds) SetControlPointBaseFromBounds();
    }

    public Bounds AllRenderersBounds()
    {
        var list = m_Renderers;
        // Without renderers the result is a box of zero size at this object's position. The field
        // is read directly, so asking for bounds never starts a search.
        if (list == null || list.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var b = list[0].Bounds;
        for (int i = 1; i < list.Count; i++) b.Encapsulate(list[i].Bounds);
        return b;
    }

    public void SetControlPointBaseFromBounds() => SetControlPointBaseFromBounds(AllRenderersBounds());

    public void SetControlPointBaseFromBounds(Bounds bounds)
    {
        var min = Transform.InverseTransformPoint(bounds.Min);
        var max = Transform.InverseTransformPoint(bounds.Max);
        // Depth is dropped, as the outline is flat in this object's X and Y.
        m_ControlPointMin = new Vector2(min.X, min.Y);
        m_ControlPointMax = new Vector2(max.X, max.Y);
    }

    /// <summary>Drops destroyed renderers; when the counts then differ, every block is made again from its renderer.</summary>
    public void ValidateRenderersAndPropertyBlocks()
    {
        var renderers = Renderers;
        // Walks backwards so that removing an entry does not shift those still to be checked.
        for (int i = renderers.Count - 1; i >= 0; i--)
            if (!renderers[i].Exists()) renderers.RemoveAt(i);
        var blocks = MaterialPropertyBlocks;
        // Equal counts are taken to mean matching lists. With three blocks and one renderer
        // destroyed, the counts are 2 and 3, and all blocks are rebuilt because their indices may
        // have shifted.
        if (blocks.Count == renderers.Count) return;
        foreach (var b in blocks) b.Clear();
        blocks.Clear();
        foreach (var r in renderers)
        {
            var block = new MaterialPropertyBlock();
            // Starts from the values the renderer already holds, so setting the block later does
            // not lose them.
            r.GetPropertyBlock(block);
            blocks.Add(block);
        }
    }

    public void ClearRenderers()
    {
        if (m_MaterialPropertyBlocks != null) foreach (var b in m_MaterialPropertyBlocks) b.Clear();
        // Both lists go together; the next read of Renderers searches again unless renderers are
        // added by hand.
        m_MaterialPropertyBlocks = null;
        m_Renderers = null;
    }

    public void ResetRenderers() => ClearRenderers();

    /// <summary>What adding the component in an editor did: finds or makes "Control Point {i} ({compass})" children and lays them on the bounds.</summary>
    public void Reset()
    {
        m_ControlPoints = new Transform?[8];
        for (int i = 0; i < 8; i++) m_ControlPoints[i] = BoxBendable.FindOrMake(Transform, $"Control Point {i} ({BoxBendable.s_Compass[i]})");
        RepositionControlPointsAtBounds(false);
    }
}
