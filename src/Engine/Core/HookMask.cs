using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which hooks a behaviour type overrides; worked out once per type so the loop calls only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Create = 1 << 0, Enable = 1 << 1, Start = 1 << 2, StartRoutine = 1 << 3,
    Update = 1 << 4, LateUpdate = 1 << 5, FixedUpdate = 1 << 6,
    Disable = 1 << 7, Destroy = 1 << 8, Pause = 1 << 9, Focus = 1 << 10, Quit = 1 << 11,
    /// <summary>Not a hook: the type is an <see cref="IGuiHandler"/> (registered with the GUI while enabled).</summary>
    Gui = 1 << 12,
    /// <summary>Not a hook: set once the mask was worked out, so a type without hooks is not looked up again.</summary>
    Known = 1 << 13,
    /// <summary>Not a hook: the type has engine-side work when attached, created, enabled, activated, disabled or destroyed (renderers, colliders).</summary>
    Engine = 1 << 14,
    FrameHooks = Update | LateUpdate | FixedUpdate,
    NeedsStart = Start | StartRoutine | Update | LateUpdate | FixedUpdate,
}

internal static class HookMaskCache
{
    static readonly ConcurrentDictionary<Type, HookMask> s_Cache = new();

    static readonly (string Name, Type[] Args, HookMask Flag)[] s_Hooks =
    {
        ("OnCreate", Type.EmptyTypes, HookMask.Create),
        ("OnEnable", Type.EmptyTypes, HookMask.Enable),
        ("OnStart", Type.EmptyTypes, HookMask.Start),
        ("OnStartRoutine", Type.EmptyTypes, HookMask.StartRoutine),
        ("OnUpdate", Type.EmptyTypes, HookMask.Update),
        ("OnLateUpdate", Type.EmptyTypes, HookMask.LateUpdate),
        ("OnFixedUpdate", Type.EmptyTypes, HookMask.FixedUpdate),
        ("OnDisable", Type.EmptyTypes, HookMask.Disable),
        ("OnDestroy", Type.EmptyTypes, HookMask.Destroy),
        ("OnPause", new[] { typeof(bool) }, HookMask.Pause),
        ("OnFocus", new[] { typeof(bool) }, HookMask.Focus),
        ("OnQuit", Type.EmptyTypes, HookMask.Quit),
    };

    // Also asked of the transform type, hence the calls only other components get.
    static readonly string[] s_EngineSide =
    {
        nameof(Behaviour.OnAttached), nameof(Behaviour.EngineCreate), nameof(Behaviour.EngineEnable), nameof(Behaviour.EngineDisable), nameof(Behaviour.EngineDestroy),
        nameof(Component.EngineActivated), nameof(Component.EngineDeactivated),
    };

    // Behaviours are made over and over from a few types: a small table keyed by the type handle answers
    // before the shared dictionary. Entries are immutable, so a racing write only costs a miss.
    sealed class Recent(Type type, HookMask mask)
    {
        public readonly Type Type = type;
        public readonly HookMask Mask = mask;
    }

    static readonly Recent?[] s_Recent = new Recent?[64];

    public static HookMask Get(Type type)
    {
        int slot = (int)((nuint)type.TypeHandle.Value >> 4) & (64 - 1);
        var recent = s_Recent[slot];
        if (recent != null && recent.Type == type) return recent.Mask;
        var mask = s_Cache.GetOrAdd(type, static t => Work(t));
        s_Recent[slot] = new Recent(type, mask);
        return mask;
    }

    static HookMask Work(Type t)
    {
        var mask = typeof(IGuiHandler).IsAssignableFrom(t) ? HookMask.Gui : HookMask.None;
        foreach (var (name, args, flag) in s_Hooks)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            if (m != null && m.DeclaringType != typeof(Behaviour)) mask |= flag;
        }
        foreach (var name in s_EngineSide)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            if (m != null && m.DeclaringType != typeof(Behaviour) && m.DeclaringType != typeof(Component)) mask |= HookMask.Engine;
        }
        return mask;
    }
}
