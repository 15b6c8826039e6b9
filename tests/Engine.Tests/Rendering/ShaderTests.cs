/*
 * Tests how shaders are found by name, how their vertex stage turns a mesh into the shaded
 * vertices of a frame, and when those vertices may be reused. Most drawing tests place a camera
 * and shapes, assign materials, run Host.Step and then read the first draw list of
 * Graphics.LastFrame, so the scene has to be ready before the step. Shade and Drawn wrap that
 * sequence and copy the vertices out. WaveTestShader plays the part of a game's own shader, and
 * its lift over time makes property lookup and per-frame shading visible in the positions.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Rendering.RenderTestScene;

namespace Engine.Tests.Rendering;

/// <summary>Lifts every vertex by amplitude * sin(time + x); found by name because it lives in a scanned assembly.</summary>
public sealed class WaveTestShader : Shader
{
    public const string ShaderName = "Tests/Wave";
    /// <summary>
    /// The name is turned into an id once, so the vertex stage and property blocks can look the
    /// value up without the string.
    /// </summary>
    public static readonly int AmplitudeId = PropertyToId("_Amplitude");

    /// <summary>
    /// The 0.5 declared here is what the vertex stage reads when neither a property block nor the
    /// material sets the amplitude.
    /// </summary>
    public WaveTestShader() : base(ShaderName) => AddFloat("_Amplitude", 0.5f);

    public override BlendMode Blend => BlendMode.Opaque;

    public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
    {
        // This has to come first: it fills output with the transformed positions that the loop
        // below adds to.
        TransformAndTint(input, Color.White, output);
        float a = input.GetFloat(AmplitudeId);
        // The phase takes X from the input positions, not the transformed ones. For a vertex at x
        // = -0.5 with amplitude 0.5 the lift is 0.5 * sin(time - 0.5).
        for (int i = 0; i < output.Length; i++) output[i].Position.Y += a * MathF.Sin(input.Time + input.Positions[i].X);
    }
}

public class ShaderTests : WorldTest
{
    /// <summary>
    /// Red and green sit on the bottom corners, blue and half-transparent white on the top ones. A
    /// colour therefore tells which corner it came from, and the last one whether vertex alpha took
    /// part.
    /// </summary>
    static Mesh ColouredQuad()
    {
        var mesh = Quad("coloured");
        mesh.Colors32 = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 128) };
        return mesh;
    }

    /// <summary>
    /// Draws one shape through a whole frame and returns its vertices as the vertex stage left
    /// them. It adds only one shape, so item 0 of list 0 is the right one as long as the test has
    /// drawn nothing else.
    /// </summary>
    ShadedVertex[] Shade(Material material, Vector3 position, Mesh? mesh = null)
    {
        Camera("cam", new Vector3(0, 0, -10));
        var r = Shape("shaded", position, mesh ?? ColouredQuad());
        r.SharedMaterial = material;
        Host.Step();
        var list = Graphics.LastFrame![0];
        return list.VerticesOf(list[0]).ToArray();
    }

    /// <summary>
    /// Each row gives a shader name, an action that sets up the material, and the colours expected
    /// on the quad's four vertices in order. The setup is an action because the test creates the
    /// material itself. Products are rounded to bytes: 255 * 0.5 = 127.5 becomes 128, and the white
    /// corner's alpha of 128 halves to 64.
    /// </summary>
    public static TheoryData<string, Action<Material>, Color32[]> BuiltInOutputs()
    {
        var ramp = new Texture2D(2, 1);
        ramp.SetPixels32(new[] { new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255) });
        return new TheoryData<string, Action<Material>, Color32[]>
        {
            // Vertex colour times _Color (halving red and alpha here).
            { ShaderNames.VertexColor, m => m.Color = new Color(0.5f, 1f, 1f, 0.5f),
                new[] { new Color32(128, 0, 0, 128), new Color32(0, 255, 0, 128), new Color32(0, 0, 255, 128), new Color32(128, 255, 255, 64) } },
            // One flat colour whatever the vertices say.
            { ShaderNames.TransparentColor, m => m.Color = new Color(0f, 0f, 1f, 0.25f),
                new[] { new Color32(0, 0, 255, 64), new Color32(0, 0, 255, 64), new Color32(0, 0, 255, 64), new Color32(0, 0, 255, 64) } },
            // Bottom corners take _BottomColor, top corners _TopColor, each times the vertex colour.
            { ShaderNames.VerticalGradient, m => { m.SetColor("_TopColor", Color.White); m.SetColor("_BottomColor", new Color(0.5f, 0.5f, 0.5f, 1f)); },
                new[] { new Color32(128, 0, 0, 255), new Color32(0, 128, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 128) } },
            // The ramp at u = 0.75 of a black-to-white texture (texel centres at 0.25 and 0.75) is white.
            { ShaderNames.Ramp, m => { m.MainTexture = ramp; m.SetFloat("_Progress", 0.75f); },
                new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 128) } },
            // ... and at progress 0 it is black.
            { ShaderNames.Ramp, m => { m.MainTexture = ramp; m.SetFloat("_Progress", 0f); },
                new[] { new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 128) } },
        };
    }

    [Theory]
    [MemberData(nameof(BuiltInOutputs))]
    public void Built_in_vertex_stages_colour_the_vertices_and_move_them_into_scene_space(string shader, Action<Material> setup, Color32[] expected)
    {
        var material = new Material(shader);
        setup(material);
        var shaded = Shade(material, new Vector3(2, 1, 0));
        Assert.Equal(expected, shaded.Select(v => v.Color));
        // The quad reaches half a unit from its centre, so at (2, 1, 0) its bottom left corner is
        // at (1.5, 0.5) and its top right at (2.5, 1.5).
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), shaded[0].Position);
        Assert.Equal(new Vector3(2.5f, 1.5f, 0), shaded[2].Position);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Two renderers share one material, which separates the three sources of the amplitude. The
    /// block gives 2 to one renderer only, the other falls back to the shader's 0.5, and a value
    /// set on the material later replaces that default.
    /// </summary>
    [Fact]
    public void A_shader_in_the_game_assemblies_is_found_by_name_and_reads_block_then_material_then_its_default()
    {
        var found = Shader.Find(WaveTestShader.ShaderName);
        Assert.IsType<WaveTestShader>(found);
        var material = new Material(WaveTestShader.ShaderName);
        Assert.True(material.HasProperty("_Amplitude"));
        Assert.Equal(0.5f, material.GetFloat("_Amplitude"));

        Camera("cam", new Vector3(0, 0, -10));
        // This shape is one unit farther from the camera than the other and is expected first in
        // the list, which fixes the indexes 0 and 1 used below.
        var plain = Shape("plain", new Vector3(0, 0, 1));
        var blocked = Shape("blocked", new Vector3(0, 0, 0));
        plain.SharedMaterial = material;
        blocked.SharedMaterial = material;
        var block = new MaterialPropertyBlock();
        block.SetFloat(WaveTestShader.AmplitudeId, 2f);
        blocked.SetPropertyBlock(block);

        Host.Step();
        // Read after the step, because the expected sine needs the time at which that frame was
        // shaded.
        float t = Clock.Time;
        var list = Graphics.LastFrame![0];
        Assert.Equal(new[] { "plain", "blocked" }, Names(list));
        // Vertex 0 sits at x = -0.5 in mesh space.
        Assert.Equal(-0.5f + 0.5f * MathF.Sin(t - 0.5f), list.VerticesOf(list[0])[0].Position.Y, 4);
        Assert.Equal(-0.5f + 2f * MathF.Sin(t - 0.5f), list.VerticesOf(list[1])[0].Position.Y, 4);
        Assert.Equal(BlendMode.Opaque, list[0].Blend);
        Assert.Equal(RenderQueue.Geometry, list[0].RenderQueue);

        // A zero set on the material must count as a value and not as missing; vertex 0 then stays
        // at its unlifted height of -0.5.
        material.SetFloat("_Amplitude", 0f);
        Host.Step();
        list = Graphics.LastFrame![0];
        Assert.Equal(-0.5f, list.VerticesOf(list[0])[0].Position.Y, 4);
    }

    [Fact]
    public void An_unknown_shader_draws_as_vertex_colour_and_warns_once()
    {
        var a = new Material("Nowhere/Shader");
        // A second material with the same missing name must fall back too, yet Assert.Single
        // accepts just one warning for the pair.
        var b = new Material("Nowhere/Shader");
        Assert.Equal(ShaderNames.VertexColor, a.ResolvedShader.Name);
        Assert.Equal(ShaderNames.VertexColor, b.ResolvedShader.Name);
        Assert.Single(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("Shader 'Nowhere/Shader' is not registered"));
        // The fallback belongs to the material; a direct lookup of the name still answers null.
        Assert.Null(Shader.Find("Nowhere/Shader"));
    }

    [Fact]
    public void A_registered_shader_replaces_one_of_the_same_name_for_materials_already_made()
    {
        var material = new Material(WaveTestShader.ShaderName);
        // Resolving before the replacement is registered matters: a material that held on to this
        // first result would fail the Assert.Same below.
        Assert.IsType<WaveTestShader>(material.ResolvedShader);
        var replacement = new FlatShader(WaveTestShader.ShaderName);
        Shader.Register(replacement);
        Assert.Same(replacement, material.ResolvedShader);
        Assert.Contains(WaveTestShader.ShaderName, Shader.RegisteredNames);
    }

    [Fact]
    public void A_shader_in_an_assembly_that_loads_after_a_missed_lookup_is_found()
    {
        // The Guid makes a name that nothing has registered before. The failed lookup then comes
        // first on purpose, so a remembered miss would hide the assembly loaded after it and fail
        // the test.
        string name = $"Tests/Late{Guid.NewGuid():N}";
        Assert.Null(Shader.Find(name));
        LoadAssemblyWithShader(name);
        Assert.Equal(name, Shader.Find(name)?.Name);
    }

    /// <summary>A real (not dynamic) assembly, built in memory and loaded now, whose one shader is named <paramref name="name"/>.</summary>
    static void LoadAssemblyWithShader(string name)
    {
        var assembly = new System.Reflection.Emit.PersistedAssemblyBuilder(
            new System.Reflection.AssemblyName("LateShaders" + Guid.NewGuid().ToString("N")), typeof(object).Assembly);
        var type = assembly.DefineDynamicModule("LateShaders").DefineType("LateShader",
            System.Reflection.TypeAttributes.Public | System.Reflection.TypeAttributes.Sealed, typeof(Shader));
        var il = type.DefineConstructor(System.Reflection.MethodAttributes.Public, System.Reflection.CallingConventions.Standard, Type.EmptyTypes).GetILGenerator();
        // The constructor body amounts to base(name): load this, load the name as a literal, call
        // the non-public string constructor of Shader, return. The finished type can thus be
        // created without arguments.
        il.Emit(System.Reflection.Emit.OpCodes.Ldarg_0);
        il.Emit(System.Reflection.Emit.OpCodes.Ldstr, name);
        il.Emit(System.Reflection.Emit.OpCodes.Call, typeof(Shader).GetConstructor(
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, new[] { typeof(string) })!);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        // The type has to be completed before the assembly that holds it is saved.
        type.CreateType();
        using var bytes = new MemoryStream();
        // A persisted builder only describes an assembly and cannot run it, so the image is
        // written to memory and loaded from its bytes.
        assembly.Save(bytes);
        System.Reflection.Assembly.Load(bytes.ToArray());
    }

    /// <summary>
    /// Has nothing of its own but a name, so a test can register a second shader under a name
    /// already taken.
    /// </summary>
    sealed class FlatShader : Shader
    {
        public FlatShader(string name) : base(name) { }
    }

    [Fact]
    public void At_equal_depth_the_render_queue_orders_before_sorting_order()
    {
        Camera("cam", new Vector3(0, 0, -10));
        // The sorting orders run against the queues. By sorting order alone the result would be
        // overlay (-9), transparent (-5), opaque (5), the exact reverse of what is asserted.
        var transparent = Shape("transparent", Vector3.Zero, sortingOrder: -5);
        var opaque = Shape("opaque", Vector3.Zero, sortingOrder: 5);
        var overlay = Shape("overlay", Vector3.Zero, sortingOrder: -9);
        opaque.SharedMaterial = new Material(ShaderNames.VertexColorOpaque);
        overlay.SharedMaterial = new Material { RenderQueue = RenderQueue.Overlay };
        transparent.SharedMaterial = new Material();
        Host.Step();
        Assert.Equal(new[] { "opaque", "transparent", "overlay" }, Names(Graphics.LastFrame![0]));
    }

    /// <summary>
    /// Each call advances the host by one frame and returns a copy of this renderer's vertices,
    /// found by reference in the first list. A renderer that was not drawn raises an exception, so
    /// a test cannot compare an empty result by mistake.
    /// </summary>
    ShadedVertex[] Drawn(MeshRenderer r)
    {
        Host.Step();
        var list = Graphics.LastFrame![0];
        foreach (var item in list.Items)
            if (item.Renderer == r) return list.VerticesOf(item).ToArray();
        throw new InvalidOperationException("not drawn");
    }

    /// <summary>
    /// Each row changes one input of the vertex stage and tells whether positions or colours must
    /// differ afterwards. If the change went unnoticed, the kept vertices would be drawn again and
    /// equal the first ones.
    /// </summary>
    [Theory]
    [InlineData("moved", "position")]
    [InlineData("tinted", "colour")]
    [InlineData("block", "colour")]
    [InlineData("mesh", "position")]
    [InlineData("shader", "colour")]
    public void A_renderer_drawn_unchanged_reuses_its_vertices_until_an_input_changes(string change, string what)
    {
        Camera("cam", new Vector3(0, 0, -10));
        var mesh = ColouredQuad();
        var r = Shape("cached", Vector3.Zero, mesh);
        r.SharedMaterial = new Material(ShaderNames.VertexColor);
        var first = Drawn(r);
        Assert.Equal(first, Drawn(r));
        Assert.Equal(first, Drawn(r)); // the kept copy, the same as the stage's own output

        switch (change)
        {
            case "moved": r.Transform.Position = new Vector3(1f, 0f, 0f); break;
            case "tinted": r.SharedMaterial.Color = new Color(1f, 0f, 0f, 1f); break;
            case "block":
                var block = new MaterialPropertyBlock();
                block.SetColor(Material.ColorProperty, new Color(0f, 0f, 1f, 1f));
                r.SetPropertyBlock(block);
                break;
            // The renderer keeps the same mesh object, so the change has to be noticed from the
            // mesh's new content and not from a new reference.
            case "mesh": mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(0f, 2f, 0f)).ToArray(); break;
            case "shader": r.SharedMaterial.Shader = ShaderNames.VerticalGradient; break;
        }
        var after = Drawn(r);
        if (what == "position") Assert.NotEqual(first.Select(v => v.Position), after.Select(v => v.Position));
        else Assert.NotEqual(first.Select(v => v.Color), after.Select(v => v.Color));
        // The vertices made after the change must in turn hold steady over further frames without
        // a change.
        Assert.Equal(after, Drawn(r));
        Assert.Equal(after, Drawn(r));
    }

    [Fact]
    public void A_still_renderer_drawn_from_its_kept_vertices_beside_a_moving_one_keeps_its_own_vertices()
    {
        Camera("cam", new Vector3(0, 0, -10));
        var still = Shape("still", new Vector3(-2f, 0f, 0f), ColouredQuad());
        var moving = Shape("moving", new Vector3(2f, 0f, 0f), ColouredQuad());
        // Material, mesh shape and colours are alike, so only the position tells the two apart,
        // and vertices taken from the wrong renderer would show up as a shifted quad.
        still.SharedMaterial = moving.SharedMaterial = new Material(ShaderNames.VertexColor);
        var stillFirst = Drawn(still);
        for (int frame = 1; frame <= 4; frame++)
        {
            moving.Transform.Position = new Vector3(2f, frame, 0f);
            Host.Step();
            var list = Graphics.LastFrame![0];
            foreach (var item in list.Items)
            {
                var drawn = list.VerticesOf(item).ToArray();
                // The still quad must match its first frame exactly. The moving one has its lower
                // edge half a unit below its centre, so in frame 3 its smallest Y is 2.5.
                if (item.Renderer == still) Assert.Equal(stillFirst, drawn);
                else Assert.Equal(frame - 0.5f, drawn.Min(v => v.Position.Y), 3);
            }
            // Two quads of four vertices each: reused vertices count in the list like fresh ones,
            // and are neither dropped nor added twice.
            Assert.Equal(8, list.VertexCount);
        }
    }

    [Fact]
    public void Triangles_changed_after_the_frame_was_drawn_leave_that_frame_as_drawn_and_show_in_the_next()
    {
        Camera("cam", new Vector3(0, 0, -10));
        var mesh = ColouredQuad();
        var r = Shape("quad", Vector3.Zero, mesh);
        // Reverse with ToArray builds a separate array of the same length, so before still records
        // what the first frame drew.
        int[] before = mesh.Triangles, turned = before.Reverse().ToArray();
        Host.Step();
        var drawn = Graphics.LastFrame![0];
        Assert.Equal(before, drawn.IndicesOf(drawn[0]).ToArray());

        // Still the frame that was drawn: its list reads the mesh's triangles in place, so they must not change under it.
        mesh.Triangles = turned;
        Assert.Equal(before, drawn.IndicesOf(drawn[0]).ToArray());
        Host.Step();
        var next = Graphics.LastFrame![0];
        Assert.Equal(turned, next.IndicesOf(next[0]).ToArray());
    }

    [Fact]
    public void A_shader_that_reads_the_time_runs_every_frame()
    {
        Camera("cam", new Vector3(0, 0, -10));
        var r = Shape("wave", Vector3.Zero);
        r.SharedMaterial = new Material(WaveTestShader.ShaderName);
        // Nothing in the scene changes between these frames, so only the time can move the
        // vertices. The third frame is compared with both earlier ones, which catches a copy kept
        // from either.
        var a = Drawn(r);
        var b = Drawn(r);
        var c = Drawn(r);
        Assert.NotEqual(a.Select(v => v.Position), c.Select(v => v.Position));
        Assert.NotEqual(b.Select(v => v.Position), c.Select(v => v.Position));
    }
}
