using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The bridge to native classes, which on this platform are C# stand-ins registered under their full Java
/// names (by <see cref="Register(string, Type)"/> or <see cref="NativeClassAttribute"/>). Native code answers
/// back with <see cref="SendMessage"/>: messages to named scene objects, delivered on the main thread between frames.
/// </summary>
public static class NativeBridge
{
    /// <summary>The engine's own player class; its static field "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "com.kerno.player.KernoPlayer";

    public const string ActivityClassName = "android.app.Activity";

    static readonly object s_Lock = new();
    static readonly Dictionary<string, Type> s_Registered = new(StringComparer.Ordinal);
    static Dictionary<string, Type>? s_Discovered;
    // By reference: the default comparer of a type is made by reflection on first use, which the host's start pays.
    static readonly HashSet<Assembly> s_Searched = new(ReferenceEqualityComparer.Instance);
    static int s_DiscoveredAssemblyCount;
    static readonly ConcurrentQueue<(string Object, string Method, string? Argument)> s_Messages = new();

    static NativeBridge() => RegisterBuiltIns();

    /// <summary>Makes <paramref name="standIn"/> answer for the native class; replaces an earlier registration.</summary>
    public static void Register(string javaClassName, Type standIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaClassName);
        ArgumentNullException.ThrowIfNull(standIn);
        lock (s_Lock) s_Registered[javaClassName] = standIn;
    }

    public static void Register<T>(string javaClassName) => Register(javaClassName, typeof(T));

    public static bool Unregister(string javaClassName)
    {
        lock (s_Lock) return s_Registered.Remove(javaClassName);
    }

    /// <summary>Whether a class of this name can be bound (registered or marked in an app assembly).</summary>
    public static bool IsRegistered(string javaClassName) => TryFind(javaClassName, out _);

    /// <summary>
    /// Native code's message to the active scene object named <paramref name="objectName"/>: the method of that
    /// name (taking one string, or nothing) is called on each of its behaviours. Safe from any thread; delivered
    /// on the main thread at the start of the next frame.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string? argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        s_Messages.Enqueue((objectName, methodName, argument));
    }

    public static int PendingMessageCount => s_Messages.Count;

    internal static NativeClassInfo Resolve(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        if (!TryFind(className, out var type)) throw new NativeException(NativeException.ClassNotFound, className);
        return NativeClassInfo.For(className, type);
    }

    /// <summary>The class a returned stand-in object is known by: its registered name, else its C# name.</summary>
    internal static NativeClassInfo ClassOf(object target)
    {
        var type = target.GetType();
        lock (s_Lock)
        {
            foreach (var (name, t) in s_Registered) if (t == type) return NativeClassInfo.For(name, type);
            if (s_Discovered != null)
                foreach (var (name, t) in s_Discovered) if (t == type) return NativeClassInfo.For(name, type);
        }
        return NativeClassInfo.For(type.FullName ?? type.Name, type);
    }

    static bool TryFind(string name, out Type type)
    {
        lock (s_Lock)
        {
            if (s_Registered.TryGetValue(name, out type!)) return true;
            var found = Discovered();
            return found.TryGetValue(name, out type!);
        }
    }

    /// <summary>
    /// Finds the marked classes of the assemblies loaded so far and makes their call tables, so that binding them
    /// later costs a look-up. For a host with time to spare on another thread (while its window opens).
    /// </summary>
    internal static void Prepare()
    {
        List<(string Name, Type Type)> found;
        lock (s_Lock) found = Discovered().Select(static p => (p.Key, p.Value)).ToList();
        foreach (var (name, type) in found) NativeClassInfo.For(name, type);
    }

    static Dictionary<string, Type> Discovered()
    {
        int count = AppDomain.CurrentDomain.GetAssemblies().Length;
        if (s_Discovered != null && count == s_DiscoveredAssemblyCount) return s_Discovered;
        var map = s_Discovered ?? new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in TypeRegistry.AppAssemblies())
        {
            // A loaded assembly's classes and marks never change: each is searched once.
            if (!s_Searched.Add(asm)) continue;
            // Only the marked classes are loaded; an assembly without a file is looked through whole.
            IReadOnlyList<Type>? types = RunOnLoadScan.TypesFromMetadata(asm, nameof(NativeClassAttribute));
            if (types == null)
            {
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(static t => t != null).ToArray()!; }
            }
            foreach (var t in types)
                foreach (var attr in t.GetCustomAttributes<NativeClassAttribute>(false))
                {
                    if (map.TryGetValue(attr.JavaName, out var other) && other != t)
                        Log.Warning($"Native class {attr.JavaName} has two stand-ins ({other.FullName}, {t.FullName}); using the first.");
                    else map[attr.JavaName] = t;
                }
        }
        s_DiscoveredAssemblyCount = count;
        return s_Discovered = map;
    }

    /// <summary>Delivers the queued messages; the loop calls it on the main thread at the start of each frame.</summary>
    internal static void DeliverMessages()
    {
        // only what was queued before delivery started: a message sent by a receiver waits for the next frame
        int n = s_Messages.Count;
        for (int i = 0; i < n && s_Messages.TryDequeue(out var m); i++) Deliver(m.Object, m.Method, m.Argument);
    }

    static void Deliver(string objectName, string methodName, string? argument)
    {
        var target = World.Current.FindObject(objectName);
        if (target == null)
        {
            Log.Warning($"Native message {methodName}(\"{argument}\") not delivered: there is no active object named '{objectName}'.");
            return;
        }
        bool received = false;
        foreach (var c in target.m_Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            var method = ReflectionCache.Find(b.GetType(), methodName);
            if (method == null) continue;
            var ps = method.GetParameters();
            if (ps.Length == 1 && !ps[0].ParameterType.IsAssignableFrom(typeof(string))) continue;
            received = true;
            try { method.Invoke(b, ps.Length == 0 ? null : new object?[] { argument }); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, b); }
        }
        if (!received)
            Log.Warning($"Native message {methodName}(\"{argument}\") not delivered: object '{objectName}' has no behaviour with that method.", target);
    }

    static void RegisterBuiltIns()
    {
        s_Registered[PlayerClassName] = typeof(PlayerStandIn);
        s_Registered[ActivityClassName] = typeof(ActivityStandIn);
        s_Registered["java.util.ArrayList"] = typeof(ArrayListStandIn);
    }

    internal static void Reset()
    {
        lock (s_Lock)
        {
            s_Registered.Clear();
            RegisterBuiltIns();
        }
        s_Messages.Clear();
        PlayerStandIn.currentActivity = new ActivityStandIn();
    }
}
