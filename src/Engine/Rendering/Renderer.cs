using System.Numerics;

namespace Engine;

/// <summary>
/// Something a camera draws: a material, a scene-space box, a sorting order.
/// Stored: the material and the sorting order (property blocks are set by code at run time and are not kept).
/// </summary>
public abstract class Renderer : Behaviour
{
    [Serialized] Material? m_Material;
    [Serialized] int m_SortingOrder;
    bool m_OwnsMaterial;
    Bounds m_Bounds;
    Mesh? m_BoundsMesh;
    int m_BoundsTransformVersion = -1, m_BoundsMeshVersion = -1;
    internal RenderSystem? m_System;
    internal int m_Slot = -1;
    internal long m_Serial;
    internal int m_VisibleDraw = -1;
    internal bool m_WasVisible;
    internal MaterialPropertyBlock? m_Block;
    internal ShadedVertexCache? m_ShadedCache;

    /// <summary>The material shared with every renderer that uses it; null draws with the plain vertex-colour look.</summary>
    public Material? SharedMaterial
    {
        get => m_Material;
        set
        {
            m_Material = value;
            m_OwnsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (!m_OwnsMaterial || !m_Material.Exists())
            {
                var copy = m_Material.Exists() ? new Material(m_Material) : new Material();
                copy.Name = $"{copy.Name} (Instance)";
                m_Material = copy;
                m_OwnsMaterial = true;
            }
            return m_Material;
        }
        set
        {
            m_Material = value;
            m_OwnsMaterial = value != null;
        }
    }

    /// <summary>Gives this renderer its own property values over its material's (a copy is kept); null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty)
        {
            m_Block?.Clear();
            return;
        }
        (m_Block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's property values (empty if it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (m_Block == null) destination.Clear();
        else destination.CopyFrom(m_Block);
    }

    public bool HasPropertyBlock => m_Block != null && !m_Block.IsEmpty;

    /// <summary>Breaks ties between renderers at the same depth and render queue: higher draws later, on top.</summary>
    public int SortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    /// <summary>True if some camera drew it in the last drawn frame.</summary>
    public bool IsVisible => m_System != null && m_VisibleDraw >= 0 && m_VisibleDraw == m_System.DrawCount;

    /// <summary>Tells the object's visibility handlers that this renderer came into or went out of sight.</summary>
    internal void NotifyVisibility(bool visible)
    {
        var comps = SceneObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IRendererVisibilityHandler handler || comps[i].m_IsDestroyed) continue;
            try
            {
                if (visible) handler.OnBecameVisible(this);
                else handler.OnBecameInvisible(this);
            }
            catch (Exception ex) { Log.Exception(ex, comps[i]); }
        }
    }

    /// <summary>The mesh this renderer draws, if it has one with triangles.</summary>
    internal abstract Mesh? MeshToDraw { get; }

    /// <summary>
    /// False when <see cref="MeshToDraw"/> is refilled for each camera of a frame (particles facing each camera):
    /// lists then copy its triangles instead of reading them from the mesh in place.
    /// </summary>
    internal virtual bool MeshKeptThroughFrame => true;

    /// <summary>True when <see cref="MeshToDraw"/> is already in scene space, so it is drawn and bounded without the object's transform.</summary>
    internal virtual bool MeshInSceneSpace => false;

    /// <summary>What it draws with when it has no material; null means the plain vertex-colour look.</summary>
    internal virtual Material? FallbackMaterial => null;

    /// <summary>A box around what is drawn, in scene space; an object with nothing to draw gives a zero box at its position.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = MeshToDraw;
            var t = Transform;
            int meshVersion = mesh?.Version ?? -1;
            if (ReferenceEquals(mesh, m_BoundsMesh) && meshVersion == m_BoundsMeshVersion && t.Version == m_BoundsTransformVersion)
                return m_Bounds;
            m_Bounds = ComputeBounds(mesh, t, MeshInSceneSpace);
            m_BoundsMesh = mesh;
            m_BoundsMeshVersion = meshVersion;
            m_BoundsTransformVersion = t.Version;
            return m_Bounds;
        }
    }

    static Bounds ComputeBounds(Mesh? mesh, Transform t, bool sceneSpace)
    {
        var m = t.LocalToWorldMatrix;
        if (mesh == null || mesh.Bounds.Size == Vector3.Zero) return new Bounds(m.Translation, Vector3.Zero);
        if (sceneSpace) return mesh.Bounds;
        return Transformed(mesh.Bounds, m);
    }

    /// <summary>The box around <paramref name="local"/> once it went through <paramref name="m"/>.</summary>
    internal static Bounds Transformed(in Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Each scene axis spans the absolute projections of the local extents.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    internal override void EngineEnable()
    {
        m_System = World.Current.System<RenderSystem>();
        m_System.AddRenderer(this);
    }

    internal override void EngineDisable()
    {
        m_System?.RemoveRenderer(this);
        m_System = null;
    }
}
