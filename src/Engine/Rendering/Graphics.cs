using System.Numerics;

namespace Engine;

/// <summary>Where drawn frames go, immediate drawing of meshes, blits, and the last frame's draw lists for tests and tools.</summary>
public static class Graphics
{
    static RenderDevice? s_Device;
    static Material? s_BlitMaterial;

    static Graphics()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            Backend = null;
            s_Device = null;
            s_BlitMaterial = null;
            PassMaterial = null;
            Camera.ResetRendered();
        });
    }

    /// <summary>Set by a window host; null when headless. Cleared when a host is disposed.</summary>
    public static IRenderBackend? Backend { get; set; }

    /// <summary>Draws render textures and reads them back: the software rasteriser unless a window host set its own.</summary>
    internal static RenderDevice Device => s_Device ??= new SoftwareDevice();

    /// <summary>A window host puts its device in; null goes back to the software one.</summary>
    internal static void SetDevice(RenderDevice? device) => s_Device = device;

    /// <summary>The draw lists of the most recent frame, or null before any camera or renderer was enabled.</summary>
    public static FrameDrawList? LastFrame => World.HasCurrent ? World.Current.GetSystem<RenderSystem>()?.Frame : null;

    /// <summary>The material set by <see cref="Material.SetPass"/>; what DrawMeshNow and GL draw with when given none.</summary>
    public static Material? PassMaterial { get; internal set; }

    /// <summary>
    /// Draws a mesh now into <see cref="RenderTexture.Active"/> (at once, ready to read back) or onto the screen (after
    /// this frame's cameras, in call order). The mesh goes through <paramref name="matrix"/>, then <see cref="GL.Modelview"/>,
    /// then the GL projection (pixels of the target, origin bottom left, unless loaded otherwise). The mesh is read now,
    /// so it may be changed right after.
    /// </summary>
    public static void DrawMeshNow(Mesh mesh, in Matrix4x4 matrix, Material? material, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var m = material.Exists() ? material : PassMaterial.Exists() ? PassMaterial : null;
        World.Current.System<RenderSystem>().Immediate.Draw(mesh, matrix, m, properties);
    }

    /// <summary>
    /// Draws a mesh in this frame as if a renderer held it: it joins every camera's list (or only
    /// <paramref name="camera"/>'s) that sees <paramref name="layer"/>, culled and sorted like the renderers. The mesh
    /// and material are read when the lists are made, after the update phase; the block's values are taken at the call,
    /// so one block may be changed and given again for the next draw.
    /// </summary>
    public static void DrawMesh(Mesh mesh, in Matrix4x4 matrix, Material? material, int layer = 0, Camera? camera = null,
        MaterialPropertyBlock? properties = null, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        World.Current.System<RenderSystem>().Queue(mesh, matrix, material, layer, camera, properties, sortingOrder);
    }

    /// <summary>Draws with the material of the last <see cref="Material.SetPass"/>.</summary>
    public static void DrawMeshNow(Mesh mesh, in Matrix4x4 matrix) => DrawMeshNow(mesh, matrix, null);

    public static void DrawMeshNow(Mesh mesh, Vector3 position, Quaternion rotation, Material? material = null)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = position;
        DrawMeshNow(mesh, m, material);
    }

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen) through a
    /// material that samples "_MainTex" (the source is given to it in a property block, so the material is not changed).
    /// Leaves <paramref name="destination"/> as <see cref="RenderTexture.Active"/>.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var system = World.Current.System<RenderSystem>();
        RenderTexture.Active = destination;
        GL.PushMatrix();
        GL.LoadOrtho();
        GL.LoadIdentity();
        var block = system.BlitBlock;
        block.Clear();
        block.SetTexture(Shader.MainTextureId, source);
        system.Immediate.Draw(system.BlitQuad, Matrix4x4.Identity, material.Exists() ? material : BlitMaterial, block);
        GL.PopMatrix();
    }

    static Material BlitMaterial => s_BlitMaterial ??= new Material(ShaderNames.TextureOpaque) { Name = "Blit" };
}
