using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using RL = Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the engine's lists with raylib. Shaded vertices are packed, mesh by mesh, into one large reused buffer laid
/// out as the GPU reads them (position, colour, uv interleaved) and 16-bit indices. Without perspective they go as
/// they are and the GPU maps them to target pixels; with perspective they are projected on the CPU, so triangles
/// behind the eye can be dropped. A batch ends when the texture or blend changes, the buffers are full, or the list
/// ends; then the buffers are uploaded and drawn with one indexed mesh draw. GPU buffers rotate through a small ring
/// so an upload never waits for the draw that used the previous contents. Texture2Ds are uploaded once per version;
/// render textures are raylib render targets.
/// </summary>
internal sealed unsafe class RaylibRenderer : RenderDevice, IRenderBackend, IDisposable
{
    // Indices are 16-bit, so a batch holds at most 65,535 vertices.
    const int BatchVertices = 65535;
    const int BatchIndices = 3 * 65536;
    const int RingSize = 4;
    // Raylib's screen projection maps z in [-1, 0] into its clip range; the middle keeps every vertex clear of it.
    const float PixelDepth = -0.5f;
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    sealed class TextureHandle
    {
        public RL.Texture2D Texture;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    sealed class TargetHandle
    {
        public RL.RenderTexture2D Target;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    readonly ShadedVertex[] m_Vertices = new ShadedVertex[BatchVertices];
    readonly ushort[] m_Indices = new ushort[BatchIndices];
    readonly RL.Mesh[] m_Meshes = new RL.Mesh[RingSize];
    readonly uint[] m_VertexBuffers = new uint[RingSize];
    readonly uint[] m_IndexBuffers = new uint[RingSize];
    // Each batch mesh is made (and its buffers sent to the GPU) the first time a batch is drawn with it: a frame
    // that only clears the screen, like the first one, needs none.
    readonly bool[] m_MeshMade = new bool[RingSize];
    // Scene space to target pixels for the list being drawn (raylib's matrix order), or identity when its batches
    // hold pixels already; set at the start of every list.
    Matrix4x4 m_BatchTransform = Matrix4x4.Identity;
    readonly List<Texture> m_Owned = new();
    RL.Material m_Material;
    bool[] m_Behind = new bool[256];
    int m_Count;
    int m_IndexCount;
    int m_NextMesh;
    uint m_BatchTexture;
    BlendMode m_BatchBlend;
    bool m_Disposed;

    public RaylibRenderer() => m_Material = RL.Raylib.LoadMaterialDefault();

    /// <summary>
    /// One vertex array over one interleaved buffer, so a batch goes up in one copy. The mesh only names the vertex
    /// array for raylib's mesh draw; its index pointer is non-null only so that the draw is indexed, and is never read.
    /// </summary>
    RL.Mesh BatchMesh(int i)
    {
        if (m_MeshMade[i]) return m_Meshes[i];
        var locs = m_Material.Shader.Locs;
        uint vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(vao);
        uint vbo = RL.Rlgl.LoadVertexBuffer(null, BatchVertices * sizeof(ShadedVertex), true);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexPosition], 3, GlFloat, false, 0);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, sizeof(Vector3));
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, sizeof(Vector3) + sizeof(Color32));
        uint ebo = RL.Rlgl.LoadVertexBufferElement(null, BatchIndices * sizeof(ushort), true);
        RL.Rlgl.DisableVertexArray();
        m_Meshes[i] = new RL.Mesh { VaoId = vao, Indices = m_NotRead };
        m_VertexBuffers[i] = vbo;
        m_IndexBuffers[i] = ebo;
        m_MeshMade[i] = true;
        return m_Meshes[i];
    }

    static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        RL.Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(ShadedVertex), offset);
        RL.Rlgl.EnableVertexAttribute((uint)location);
    }

    readonly ushort* m_NotRead = (ushort*)NativeMemory.Alloc(sizeof(ushort));

    /// <summary>Mesh draws issued since the last presented frame began (render textures included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Texture uploads (new or changed texels) so far.</summary>
    public int TextureUploads { get; private set; }

    // ---- the screen ----

    /// <summary>Frames presented so far.</summary>
    public int PresentedFrames { get; private set; }

    public void Present(FrameDrawList frame)
    {
        PresentedFrames++;
        int screenHeight = frame.ScreenHeight;
        // Black where no camera draws; skipped when the first screen list clears the whole screen anyway.
        if (!FirstListCoversScreen(frame)) RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        for (int l = 0; l < frame.Count; l++)
        {
            var list = frame[l];
            if (list.Target == null) DrawList(list, screenHeight);
        }
        DrawCalls = 0;
    }

    static bool FirstListCoversScreen(FrameDrawList frame)
    {
        for (int l = 0; l < frame.Count; l++)
        {
            var list = frame[l];
            if (list.Target != null) continue;
            var vp = list.PixelViewport;
            return list.ClearFlags == CameraClearFlags.SolidColor && list.BackgroundColor.A >= 1f
                && vp.X <= 0.5f && vp.Y <= 0.5f && vp.X + vp.Width >= frame.ScreenWidth - 0.5f && vp.Y + vp.Height >= frame.ScreenHeight - 0.5f;
        }
        return false;
    }

    // ---- render textures ----

    public override void Render(DrawList list)
    {
        var target = EnsureTarget(list.Target!);
        PrepareTextures(list);
        RL.Raylib.BeginTextureMode(target.Target);
        DrawList(list, list.TargetHeight);
        RL.Raylib.EndTextureMode();
    }

    public override void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<Color32> destination)
    {
        var target = EnsureTarget(source);
        RL.Rlgl.DrawRenderBatchActive();
        int w = source.Width, h = source.Height;
        // Rows come back bottom first, as the engine keeps them.
        var data = (Color32*)RL.Rlgl.ReadTexturePixels(target.Target.Texture.Id, w, h, RL.PixelFormat.UncompressedR8G8B8A8);
        if (data == null)
        {
            destination.Clear();
            return;
        }
        try
        {
            for (int row = 0; row < height; row++)
                new ReadOnlySpan<Color32>(data + (y + row) * w + x, width).CopyTo(destination.Slice(row * width, width));
        }
        finally
        {
            RL.Raylib.MemFree(data);
        }
    }

    public override void Release(Texture texture)
    {
        switch (texture.m_DeviceData)
        {
            case TextureHandle t:
                RL.Raylib.UnloadTexture(t.Texture);
                break;
            case TargetHandle rt:
                RL.Raylib.UnloadRenderTexture(rt.Target);
                break;
            default:
                return;
        }
        texture.m_DeviceData = null;
        texture.m_DeviceVersion = -1;
        m_Owned.Remove(texture);
    }

    TargetHandle EnsureTarget(RenderTexture rt)
    {
        rt.EnsureCreated();
        if (rt.m_DeviceData is TargetHandle handle && handle.Target.Texture.Width == rt.Width && handle.Target.Texture.Height == rt.Height)
            return handle;
        if (rt.m_DeviceData != null) Release(rt);
        handle = new TargetHandle { Target = RL.Raylib.LoadRenderTexture(rt.Width, rt.Height) };
        rt.m_DeviceData = handle;
        m_Owned.Add(rt);
        // New targets start clear, as they do headless.
        RL.Raylib.BeginTextureMode(handle.Target);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
        RL.Raylib.EndTextureMode();
        return handle;
    }

    /// <summary>Render textures sampled by a list must exist before its target is bound (making one binds it).</summary>
    void PrepareTextures(DrawList list)
    {
        foreach (ref readonly var item in list.Items)
            if (item.Texture is RenderTexture rt && rt.m_DeviceData is not TargetHandle) EnsureTarget(rt);
    }

    uint TextureId(Texture? texture)
    {
        switch (texture)
        {
            case null:
                return RL.Rlgl.GetTextureIdDefault();
            case RenderTexture rt:
                {
                    var h = EnsureTarget(rt);
                    ApplySampler(h.Target.Texture, rt, ref h.Filter, ref h.Wrap);
                    return h.Target.Texture.Id;
                }
            case Texture2D t:
                {
                    var h = Upload(t);
                    ApplySampler(h.Texture, t, ref h.Filter, ref h.Wrap);
                    return h.Texture.Id;
                }
            default:
                return RL.Rlgl.GetTextureIdDefault();
        }
    }

    TextureHandle Upload(Texture2D t)
    {
        var handle = t.m_DeviceData as TextureHandle;
        if (handle != null && t.m_DeviceVersion == t.Version) return handle;
        var pixels = t.PixelSpan;
        fixed (Color32* data = pixels)
        {
            if (handle != null && handle.Texture.Width == t.Width && handle.Texture.Height == t.Height)
                RL.Raylib.UpdateTexture(handle.Texture, data);
            else
            {
                if (t.m_DeviceData != null) Release(t);
                // Rows go up bottom first, so uv (0, 0) is the bottom left as in the engine.
                var image = new RL.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                handle = new TextureHandle { Texture = RL.Raylib.LoadTextureFromImage(image) };
                t.m_DeviceData = handle;
                m_Owned.Add(t);
            }
        }
        t.m_DeviceVersion = t.Version;
        TextureUploads++;
        return handle;
    }

    static void ApplySampler(RL.Texture2D texture, Texture source, ref FilterMode filter, ref TextureWrapMode wrap)
    {
        if (filter != source.FilterMode)
        {
            filter = source.FilterMode;
            RL.Raylib.SetTextureFilter(texture, filter == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        }
        if (wrap != source.WrapMode)
        {
            wrap = source.WrapMode;
            RL.Raylib.SetTextureWrap(texture, wrap == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        }
    }

    // ---- drawing a list ----

    void DrawList(DrawList list, int targetHeight)
    {
        var vp = list.PixelViewport;
        int x0 = Math.Max(0, (int)MathF.Round(vp.X)), y0 = Math.Max(0, (int)MathF.Round(vp.Y));
        int x1 = Math.Min(list.TargetWidth, (int)MathF.Round(vp.X + vp.Width)), y1 = Math.Min(list.TargetHeight, (int)MathF.Round(vp.Y + vp.Height));
        if (x1 <= x0 || y1 <= y0) return;
        if (list.Target == null) PrepareTextures(list);

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        // GL's scissor counts from the bottom left, like the engine, on the screen and in render targets alike.
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        if (list.ClearFlags == CameraClearFlags.SolidColor) RL.Raylib.ClearBackground(ToRaylib(list.BackgroundColor));
        // Straight alpha for colour, and coverage that adds up for alpha, so render textures keep a sensible alpha.
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.Rlgl.SetBlendMode(RL.BlendMode.CustomSeparate);

        var toPixels = list.ViewProjectionMatrix * ClipToPixels(vp, targetHeight);
        // Without perspective nothing is behind the eye, so the GPU can map scene space to pixels itself.
        bool affine = toPixels.M14 == 0f && toPixels.M24 == 0f && toPixels.M34 == 0f && toPixels.M44 == 1f;
        m_BatchTransform = affine ? Matrix4x4.Transpose(toPixels) : Matrix4x4.Identity;
        uint plain = RL.Rlgl.GetTextureIdDefault();
        m_Count = 0;
        m_IndexCount = 0;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            uint texture = item.PixelMode == PixelMode.TextureTimesVertexColor && item.Texture != null ? TextureId(item.Texture) : plain;
            var blend = item.Blend;
            if (m_IndexCount > 0 && (texture != m_BatchTexture || blend != m_BatchBlend)) Flush();
            m_BatchTexture = texture;
            m_BatchBlend = blend;
            if (affine) AppendAsIs(list.VerticesOf(item), list.IndicesOf(item));
            else Append(list.VerticesOf(item), list.IndicesOf(item), toPixels);
        }
        Flush();

        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.DisableScissorTest();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Clip space to target pixels with the origin at the top left, as raylib's projection expects.</summary>
    static Matrix4x4 ClipToPixels(Rect vp, int targetHeight)
    {
        float hw = vp.Width * 0.5f, hh = vp.Height * 0.5f;
        return new Matrix4x4(
            hw, 0f, 0f, 0f,
            0f, -hh, 0f, 0f,
            0f, 0f, 0f, 0f,
            vp.X + hw, targetHeight - vp.Y - hh, PixelDepth, 1f);
    }

    void Append(ReadOnlySpan<ShadedVertex> vertices, ReadOnlySpan<int> triangles, in Matrix4x4 toPixels)
    {
        int n = vertices.Length;
        if (n > BatchVertices || triangles.Length > BatchIndices)
        {
            AppendHuge(vertices, triangles, toPixels, true);
            return;
        }
        if (m_Count + n > BatchVertices || m_IndexCount + triangles.Length > BatchIndices) Flush();
        if (m_Behind.Length < n) m_Behind = new bool[Math.Max(n, m_Behind.Length * 2)];
        int first = m_Count;
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref vertices[i];
            var c = Vector4.Transform(v.Position, toPixels);
            // Perspective vertices behind the eye would fold over; their triangles are dropped (no clipping).
            bool behind = c.W <= 1e-6f;
            m_Behind[i] = behind;
            float inv = behind ? 0f : 1f / c.W;
            m_Vertices[first + i] = new ShadedVertex(new Vector3(c.X * inv, c.Y * inv, PixelDepth), v.Color, v.Uv);
        }
        m_Count += n;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (m_Behind[a] || m_Behind[b] || m_Behind[c]) continue;
            m_Indices[m_IndexCount++] = (ushort)(first + a);
            m_Indices[m_IndexCount++] = (ushort)(first + b);
            m_Indices[m_IndexCount++] = (ushort)(first + c);
        }
    }

    /// <summary><see cref="Append"/> for a list without perspective: vertices copied as they are, every triangle kept.</summary>
    void AppendAsIs(ReadOnlySpan<ShadedVertex> vertices, ReadOnlySpan<int> triangles)
    {
        int n = vertices.Length, count = triangles.Length - triangles.Length % 3;
        if (n > BatchVertices || count > BatchIndices)
        {
            AppendHuge(vertices, triangles, default, false);
            return;
        }
        if (m_Count + n > BatchVertices || m_IndexCount + count > BatchIndices) Flush();
        int first = m_Count;
        vertices.CopyTo(m_Vertices.AsSpan(first, n));
        m_Count += n;
        Rebase(triangles[..count], m_Indices.AsSpan(m_IndexCount, count), first);
        m_IndexCount += count;
    }

    /// <summary>Item-local indices to batch indices: <paramref name="first"/> added, narrowed to 16 bits.</summary>
    static void Rebase(ReadOnlySpan<int> source, Span<ushort> destination, int first)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated && source.Length >= 16)
        {
            var add = Vector256.Create(first);
            ref int from = ref MemoryMarshal.GetReference(source);
            ref ushort to = ref MemoryMarshal.GetReference(destination[..source.Length]);
            for (; i <= source.Length - 16; i += 16)
            {
                var low = Vector256.LoadUnsafe(ref from, (nuint)i) + add;
                var high = Vector256.LoadUnsafe(ref from, (nuint)(i + 8)) + add;
                Vector256.Narrow(low.AsUInt32(), high.AsUInt32()).StoreUnsafe(ref to, (nuint)i);
            }
        }
        for (; i < source.Length; i++) destination[i] = (ushort)(first + source[i]);
    }

    /// <summary>A mesh too big for one batch goes triangle by triangle, three fresh vertices each (projected or as they are).</summary>
    void AppendHuge(ReadOnlySpan<ShadedVertex> vertices, ReadOnlySpan<int> triangles, in Matrix4x4 toPixels, bool project)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (m_Count + 3 > BatchVertices || m_IndexCount + 3 > BatchIndices) Flush();
            int start = m_Count;
            bool behind = false;
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[triangles[t + k]];
                if (!project)
                {
                    m_Vertices[start + k] = v;
                    continue;
                }
                var c = Vector4.Transform(v.Position, toPixels);
                behind |= c.W <= 1e-6f;
                float inv = c.W > 1e-6f ? 1f / c.W : 0f;
                m_Vertices[start + k] = new ShadedVertex(new Vector3(c.X * inv, c.Y * inv, PixelDepth), v.Color, v.Uv);
            }
            if (behind) continue;
            m_Count += 3;
            for (int k = 0; k < 3; k++) m_Indices[m_IndexCount++] = (ushort)(start + k);
        }
    }

    void Flush()
    {
        if (m_IndexCount == 0)
        {
            m_Count = 0;
            return;
        }
        int slot = m_NextMesh;
        var mesh = BatchMesh(slot);
        m_NextMesh = (m_NextMesh + 1) % RingSize;
        fixed (ShadedVertex* vertices = m_Vertices)
            RL.Rlgl.UpdateVertexBuffer(m_VertexBuffers[slot], vertices, m_Count * sizeof(ShadedVertex), 0);
        fixed (ushort* indices = m_Indices)
            RL.Rlgl.UpdateVertexBufferElements(m_IndexBuffers[slot], indices, m_IndexCount * sizeof(ushort), 0);
        mesh.VertexCount = m_Count;
        mesh.TriangleCount = m_IndexCount / 3;
        m_Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = new RL.Texture2D { Id = m_BatchTexture, Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        bool opaque = m_BatchBlend == BlendMode.Opaque;
        if (opaque) RL.Rlgl.DisableColorBlend();
        RL.Raylib.DrawMesh(mesh, m_Material, m_BatchTransform);
        if (opaque) RL.Rlgl.EnableColorBlend();
        m_Count = 0;
        m_IndexCount = 0;
        DrawCalls++;
    }

    static RL.Color ToRaylib(Color c)
    {
        Color32 b = c;
        return new RL.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var t in m_Owned.ToArray()) Release(t);
        for (int i = 0; i < RingSize; i++)
        {
            if (!m_MeshMade[i]) continue;
            RL.Rlgl.UnloadVertexArray(m_Meshes[i].VaoId);
            RL.Rlgl.UnloadVertexBuffer(m_VertexBuffers[i]);
            RL.Rlgl.UnloadVertexBuffer(m_IndexBuffers[i]);
        }
        NativeMemory.Free(m_NotRead);
        // The material's texture slot holds our ids only while drawing; put the default back before freeing it.
        m_Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // Keeps raylib's default shader and texture; frees only what the material itself holds.
        RL.Raylib.UnloadMaterial(m_Material);
    }
}
