using System.Numerics;
using Engine;

namespace WendleTouch;

/// <summary>
/// A touch area whose hits must also meet a triangle of its meshes. Every mesh is tested in the area's own
/// placement (not its holder's), like a mesh collider on the area's object; the triangles are copied once per
/// mesh change, so a hit test allocates nothing.
/// </summary>
public class MeshTouchArea : TouchArea
{
    List<MeshFilter>? m_MeshFilters;
    readonly List<MeshTriangles> m_Triangles = new();

    /// <summary>While true, <see cref="MeshFilters"/> is collected afresh at every use.</summary>
    [field: Serialized] public bool IsDirty { get; set; }

    /// <summary>The mesh holders on the object and its active descendants (own first, then depth first), collected at first use.</summary>
    public List<MeshFilter> MeshFilters
    {
        get
        {
            if (m_MeshFilters == null || IsDirty)
            {
                m_MeshFilters ??= new List<MeshFilter>();
                SceneObject.GetComponentsInChildren(false, m_MeshFilters);
            }
            return m_MeshFilters;
        }
    }

    public override bool HitTest(Vector3 screenPoint)
    {
        if (!base.HitTest(screenPoint)) return false;
        // A touch-anywhere area may have no camera; with no ray there is no mesh to meet.
        var camera = Camera;
        if (!camera.Exists()) return false;
        var ray = camera!.ScreenPointToRay(screenPoint);
        // The ray in the area's own space; the direction keeps its length so distances stay in scene units.
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        float maxDistance = camera.FarClip;
        bool backfaces = HitsBackfaces;
        var filters = MeshFilters;
        while (m_Triangles.Count < filters.Count) m_Triangles.Add(new MeshTriangles());
        for (int i = 0; i < filters.Count; i++)
        {
            var filter = filters[i];
            if (!filter.Exists()) continue;
            var mesh = filter.SharedMesh;
            if (!mesh.Exists()) continue;
            if (m_Triangles[i].For(mesh!).Raycast(origin, direction, maxDistance, backfaces)) return true;
        }
        return false;
    }

    static bool HitsBackfaces => Physics3D.Settings.QueriesHitBackfaces;
}
