using Engine;
using Dwellton.Puppet;

namespace Dwellton;

/// <summary>The active characters of the scene, in the order they were enabled.</summary>
public class PuppetRegistry : Behaviour
{
    static PuppetRegistry? s_Instance;

    static PuppetRegistry() => EngineHost.RegisterStaticReset(static () =>
    {
        s_Instance = null;
        IsShuttingDown = false;
    });

    public static bool IsShuttingDown { get; set; }

    public List<PuppetMaster> ActivePuppets { get; set; } = new();

    /// <summary>The live registry, made on demand; none once the application is quitting.</summary>
    public static PuppetRegistry? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            if (IsShuttingDown) return null;
            s_Instance = new SceneObject("PuppetRegistry").AddComponent<PuppetRegistry>();
            return s_Instance;
        }
    }

    /// <summary>A copy of the active characters, or none when there is no registry.</summary>
    public static PuppetMaster[]? Puppets => Instance?.ActivePuppets.ToArray();

    public static void RegisterPuppet(PuppetMaster puppet)
    {
        var registry = Instance;
        if (registry == null || registry.ActivePuppets.Contains(puppet)) return;
        registry.ActivePuppets.Add(puppet);
    }

    /// <summary>Removes the character, and with it every entry whose object was destroyed.</summary>
    public static void DeregisterPuppet(PuppetMaster puppet)
    {
        var registry = Instance;
        registry?.ActivePuppets.RemoveAll(p => ReferenceEquals(p, puppet) || !p.Exists());
    }

    protected override void OnQuit() => IsShuttingDown = true;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_Instance, this)) s_Instance = null;
    }
}
