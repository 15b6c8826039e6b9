using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// A way of drawing, registered by name. A shader declares its properties (with defaults), picks one of the backend's
/// pixel modes and a blend mode, and runs its vertex stage on the CPU: mesh vertices in, scene-space vertices out.
/// Concrete shaders with a public parameterless constructor in the game's assemblies are found by name on first use;
/// others are added with <see cref="Register"/>.
/// </summary>
public abstract class Shader : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    static readonly object s_IdLock = new();
    static readonly Dictionary<string, int> s_Ids = new(StringComparer.Ordinal);
    static readonly List<string> s_IdNames = new();
    static readonly Dictionary<string, Shader> s_Registry = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> s_Scanned = new();
    static volatile bool s_AssembliesLoaded = true;
    static bool s_ReferencesLoaded;

    public static readonly int ColorId = PropertyToId(ColorProperty);
    public static readonly int MainTextureId = PropertyToId(MainTextureProperty);

    readonly List<ShaderProperty> m_Properties = new();
    readonly Dictionary<int, int> m_PropertyIndex = new();

    static Shader()
    {
        // A miss looks again only once another assembly has loaded, so asking for an unknown name every frame stays cheap.
        AppDomain.CurrentDomain.AssemblyLoad += static (_, _) => s_AssembliesLoaded = true;
        EngineHost.RegisterStaticReset(static () =>
        {
            s_Registry.Clear();
            s_Scanned.Clear();
            s_AssembliesLoaded = true;
            s_ReferencesLoaded = false;
            s_Version++;
        });
    }

    protected Shader(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>Goes up when the registry changes, so materials find their shader again.</summary>
    internal static int s_Version;

    public virtual PixelMode PixelMode => PixelMode.VertexColor;

    public virtual BlendMode Blend => BlendMode.Alpha;

    /// <summary>Breaks ties between items at the same depth: opaque geometry first, then transparent.</summary>
    public virtual int RenderQueue => Blend == BlendMode.Opaque ? Engine.RenderQueue.Geometry : Engine.RenderQueue.Transparent;

    public IReadOnlyList<ShaderProperty> Properties => m_Properties;

    public bool HasProperty(string name) => HasProperty(PropertyToId(name));

    public bool HasProperty(int id) => m_PropertyIndex.ContainsKey(id);

    public bool TryGetProperty(int id, out ShaderProperty property)
    {
        if (m_PropertyIndex.TryGetValue(id, out int index))
        {
            property = m_Properties[index];
            return true;
        }
        property = default;
        return false;
    }

    protected void AddFloat(string name, float defaultValue) => Add(name, ShaderPropertyType.Float, new Vector4(defaultValue, 0f, 0f, 0f));

    protected void AddColor(string name, Color defaultValue) => Add(name, ShaderPropertyType.Color, defaultValue);

    protected void AddVector(string name, Vector4 defaultValue) => Add(name, ShaderPropertyType.Vector, defaultValue);

    protected void AddTexture(string name) => Add(name, ShaderPropertyType.Texture, Vector4.One);

    void Add(string name, ShaderPropertyType type, Vector4 value)
    {
        var p = new ShaderProperty(name, type, value);
        if (m_PropertyIndex.TryGetValue(p.Id, out int index)) m_Properties[index] = p;
        else
        {
            m_PropertyIndex[p.Id] = m_Properties.Count;
            m_Properties.Add(p);
        }
    }

    /// <summary>
    /// The vertex stage reads nothing but the mesh, the matrix and the property values (no time, no texture
    /// pixels, no global state), so a renderer whose inputs did not change may reuse last frame's output.
    /// </summary>
    public virtual bool VertexDependsOnlyOnInputs => false;

    /// <summary>
    /// Fills one output vertex per input vertex. The default moves each vertex into scene space, multiplies its
    /// colour by "_Color" and passes its uv through.
    /// </summary>
    public virtual void Vertex(in VertexInput input, Span<ShadedVertex> output)
        => TransformAndTint(input, input.GetColor(ColorId), output);

    /// <summary>The default vertex stage with a given tint; shaders that only change the tint call this.</summary>
    protected static void TransformAndTint(in VertexInput input, Color tint, Span<ShadedVertex> output)
    {
        var positions = input.Positions;
        var colors = input.Colors;
        var uvs = input.Uvs;
        var m = input.LocalToWorld;
        var tinter = new Tint(tint);
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < positions.Length; i++)
        {
            ref var o = ref output[i];
            o.Position = Vector3.Transform(positions[i], m);
            o.Color = tinter.Apply(colors.IsEmpty ? white : colors[i]);
            o.Uv = uvs.IsEmpty ? Vector2.Zero : uvs[i];
        }
    }

    /// <summary>Multiplies 8-bit colours by a tint cheaply; white leaves them alone.</summary>
    protected readonly struct Tint
    {
        readonly int m_R, m_G, m_B, m_A;
        readonly bool m_Plain;

        public Tint(Color c)
        {
            m_R = Scale(c.R);
            m_G = Scale(c.G);
            m_B = Scale(c.B);
            m_A = Scale(c.A);
            m_Plain = m_R == 256 && m_G == 256 && m_B == 256 && m_A == 256;
        }

        static int Scale(float f) => (int)(Math.Clamp(f, 0f, 1f) * 256f + 0.5f);

        public Color32 Apply(Color32 c) => m_Plain ? c
            : new Color32((byte)((c.R * m_R + 128) >> 8), (byte)((c.G * m_G + 128) >> 8), (byte)((c.B * m_B + 128) >> 8), (byte)((c.A * m_A + 128) >> 8));
    }

    // ---- property ids ----

    /// <summary>A number for a property name, the same for the whole run; faster than names in hot code.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_IdLock)
        {
            if (s_Ids.TryGetValue(name, out int id)) return id;
            id = s_IdNames.Count;
            s_IdNames.Add(name);
            s_Ids[name] = id;
            return id;
        }
    }

    internal static string IdToName(int id)
    {
        lock (s_IdLock) return (uint)id < (uint)s_IdNames.Count ? s_IdNames[id] : $"#{id}";
    }

    // ---- registry ----

    /// <summary>Adds or replaces the shader registered under its name.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        s_Registry[shader.Name] = shader;
        s_Version++;
    }

    /// <summary>The shader registered under this name (built-in, registered, or found in the game's assemblies), or null.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureBuiltIns();
        if (s_Registry.TryGetValue(name, out var shader)) return shader;
        // Assemblies can load after the first lookup (a library the game reaches later): scan the new ones, and once
        // per run load what the game's assemblies reference, so a shader is found whenever it is first asked for.
        if (s_AssembliesLoaded && ScanNewAssemblies() && s_Registry.TryGetValue(name, out shader)) return shader;
        if (!s_ReferencesLoaded)
        {
            s_ReferencesLoaded = true;
            if (TypeRegistry.LoadAppReferences() && ScanNewAssemblies() && s_Registry.TryGetValue(name, out shader)) return shader;
        }
        return null;
    }

    /// <summary>Names of every shader registered so far.</summary>
    public static IReadOnlyCollection<string> RegisteredNames
    {
        get
        {
            EnsureBuiltIns();
            return s_Registry.Keys;
        }
    }

    static void EnsureBuiltIns()
    {
        if (s_Registry.Count > 0) return;
        foreach (var s in BuiltInShaders.Create()) s_Registry[s.Name] = s;
        s_Version++;
    }

    /// <summary>Registers the shaders of every game assembly not scanned before; true when it scanned any.</summary>
    static bool ScanNewAssemblies()
    {
        s_AssembliesLoaded = false;
        bool scannedAny = false;
        foreach (var asm in TypeRegistry.AppAssemblies())
        {
            if (asm == typeof(Shader).Assembly || !s_Scanned.Add(asm)) continue;
            scannedAny = true;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Shader).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                try
                {
                    var s = (Shader)Activator.CreateInstance(t)!;
                    s_Registry.TryAdd(s.Name, s);
                }
                catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
            }
        }
        if (scannedAny) s_Version++;
        return scannedAny;
    }
}
