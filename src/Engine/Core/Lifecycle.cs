using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Activation, enabling and destruction: the order in which hooks run.</summary>
internal static class Lifecycle
{
    static readonly Stack<List<SceneObject>> s_ListPool = new();

    static List<SceneObject> RentList() => s_ListPool.Count > 0 ? s_ListPool.Pop() : new List<SceneObject>(16);

    static void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        s_ListPool.Push(list);
    }

    /// <summary>A component joined an active hierarchy (or its object became active in the hierarchy).</summary>
    public static void Activate(Component c)
    {
        if (c.m_IsDestroyed) return;
        if (!c.m_Created)
        {
            c.m_Created = true;
            if (c.m_Kind != ComponentKind.Behaviour || Unsafe.As<Behaviour>(c).HasCreateWork)
            {
                c.EngineCreate();
                if (c.m_IsDestroyed || !c.m_Object.m_ActiveInHierarchy) return;
            }
        }
        if (c.m_Kind == ComponentKind.Behaviour)
        {
            var b = Unsafe.As<Behaviour>(c);
            if (b.Enabled && !b.m_Live) SetLive(b, true);
        }
        else c.EngineActivated();
    }

    // What Activate does for a plain transform or a behaviour that runs nothing on the way in (no create, enable,
    // start or frame hooks, no engine-side or GUI work): only flags change. False for anything else.
    static bool ActivatePlain(Component c)
    {
        if (c.m_Kind == ComponentKind.Behaviour)
        {
            var b = Unsafe.As<Behaviour>(c);
            var hooks = b.m_Hooks;
            if (hooks == HookMask.None || (hooks & PlainActivation) != 0) return false;
            if (b.m_IsDestroyed) return true;
            b.m_Created = true;
            if (b.Enabled && !b.m_Live)
            {
                b.m_Live = true;
                b.m_Started = true;
            }
            return true;
        }
        if (!IsPlainTransform(c)) return false;
        c.m_Created = true;
        return true;
    }

    const HookMask PlainActivation = HookMask.Create | HookMask.Enable | HookMask.NeedsStart | HookMask.Engine | HookMask.Gui;

    static void Deactivate(Component c)
    {
        if (c.m_IsDestroyed) return;
        if (c.m_Kind == ComponentKind.Behaviour)
        {
            var b = Unsafe.As<Behaviour>(c);
            if (b.m_Routines != null) World.Current.Routines.StopAll(b);
            if (b.m_Live) SetLive(b, false);
        }
        else if (c.m_Created) c.EngineDeactivated();
    }

    /// <summary>Turns a behaviour's active-and-enabled state on or off, with OnEnable/OnDisable and the frame lists.</summary>
    public static void SetLive(Behaviour b, bool live)
    {
        if (b.m_Live == live) return;
        var world = World.Current;
        b.m_Live = live;
        if (live)
        {
            b.CallEnable();
            if (!b.m_Live || b.m_IsDestroyed) return;
            if (!b.m_Started) world.QueueStart(b);
            else world.RegisterFrameHooks(b);
        }
        else
        {
            if ((b.OverriddenHooks & HookMask.FrameHooks) != 0) world.UnregisterFrameHooks(b);
            b.CallDisable();
        }
    }

    /// <summary>The object's place in an active hierarchy changed: walk its subtree and run the hooks.</summary>
    public static void SetHierarchyActive(SceneObject root, bool active)
    {
        var walk = new Walk { Changed = RentList(), Pending = active ? -1 : 0 };
        Collect(root, active, ref walk);
        var changed = walk.Changed;
        for (int k = Math.Max(walk.Pending, 0); walk.Pending >= 0 && k < changed.Count; k++)
        {
            var obj = changed[k];
            if (obj.m_IsDestroyed || obj.m_ActiveInHierarchy != active) continue;
            var comps = obj.m_Components;
            for (int i = k == walk.Pending ? walk.PendingComponent : 0; i < comps.Count; i++)
            {
                if (obj.m_ActiveInHierarchy != active) break;
                if (active)
                {
                    if (!ActivatePlain(comps[i])) Activate(comps[i]);
                }
                else Deactivate(comps[i]);
            }
        }
        ReturnList(changed);
    }

    // Every object's flag is set before any hook runs. Activating, the plain components met before the first one
    // that is not are switched on as the walk reaches them (only their flags change, which nothing sees until code
    // runs); that one and all after it wait for the second pass. Pending: its object's place in Changed, -1 none.
    struct Walk
    {
        public List<SceneObject> Changed;
        public int Pending, PendingComponent;
    }

    static void Collect(SceneObject obj, bool active, ref Walk walk)
    {
        bool now = active && obj.m_ActiveSelf;
        if (obj.m_ActiveInHierarchy == now) return;
        obj.m_ActiveInHierarchy = now;
        walk.Changed.Add(obj);
        if (walk.Pending < 0)
        {
            var comps = obj.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (!ActivatePlain(comps[i]))
                {
                    walk.Pending = walk.Changed.Count - 1;
                    walk.PendingComponent = i;
                    break;
                }
        }
        if (obj.m_Transform.m_Children is { } children)
            foreach (var child in children)
                Collect(child.m_Object, now, ref walk);
    }

    public static void DestroyObject(SceneObject obj)
    {
        if (obj.m_IsDestroyed) return;
        var subtree = RentList();
        CollectAll(obj, subtree);
        var world = World.Current;
        bool quiet = !world.Invokes.Any && DestroyQuietly(subtree, world);
        if (!quiet) DestroyInOrder(subtree, world);
        Detach(obj);
        foreach (var o in subtree)
        {
            o.m_IsDestroyed = true;
            o.m_ActiveInHierarchy = false;
            if (!quiet)
                foreach (var c in CollectionsMarshal.AsSpan(o.m_Components)) c.m_IsDestroyed = true;
        }
        ReturnList(subtree);
    }

    // Mirror activation: every live component gets OnDisable first, then every created one OnDestroy.
    static void DestroyInOrder(List<SceneObject> subtree, World world)
    {
        foreach (var o in subtree)
            for (int i = 0; i < o.m_Components.Count; i++)
                if (o.m_ActiveInHierarchy) Deactivate(o.m_Components[i]);
        var invokes = world.Invokes;
        foreach (var o in subtree)
            for (int i = 0; i < o.m_Components.Count; i++)
            {
                var c = o.m_Components[i];
                if (c.m_IsDestroyed) continue;
                if (c.m_Created && (c.m_Kind != ComponentKind.Behaviour || Unsafe.As<Behaviour>(c).HasDestroyWork)) CallDestroyHook(c);
                invokes.CancelAll(c);
            }
    }

    // Most trees hold only plain transforms and behaviours with nothing to run when switched off or destroyed:
    // no code runs for them, so they are switched off and marked destroyed in one pass. At the first component
    // with work the marks are taken back and the tree goes through the ordered passes (what was switched off
    // stays off, as their first pass would have left it).
    static bool DestroyQuietly(List<SceneObject> subtree, World world)
    {
        for (int k = 0; k < subtree.Count; k++)
        {
            var o = subtree[k];
            var comps = CollectionsMarshal.AsSpan(o.m_Components);
            for (int i = 0; i < comps.Length; i++)
            {
                var c = comps[i];
                if (c.m_IsDestroyed || !DestroysQuietly(c, o))
                {
                    Unmark(subtree, k, i);
                    return false;
                }
                if (c.m_Kind == ComponentKind.Behaviour && Unsafe.As<Behaviour>(c) is { m_Live: true } b && o.m_ActiveInHierarchy)
                {
                    b.m_Live = false;
                    if ((b.OverriddenHooks & HookMask.FrameHooks) != 0) world.UnregisterFrameHooks(b);
                }
                c.m_IsDestroyed = true;
            }
        }
        return true;
    }

    static bool DestroysQuietly(Component c, SceneObject o)
    {
        if (c.m_Kind == ComponentKind.Behaviour)
            return Unsafe.As<Behaviour>(c) is { m_Routines: null } b && (b.OverriddenHooks & TeardownWork) == 0;
        return c == o.m_Transform && IsPlainTransform(c);
    }

    // What makes switching a behaviour off or destroying it run code: its own hooks or engine-side work.
    const HookMask TeardownWork = HookMask.Disable | HookMask.Destroy | HookMask.Engine | HookMask.Gui;

    // A plain transform has no engine-side calls of its own (worked out, so one added later is not skipped).
    static readonly bool s_PlainTransformsQuiet = (HookMaskCache.Get(typeof(Transform)) & HookMask.Engine) == 0;

    static bool IsPlainTransform(Component c) => s_PlainTransformsQuiet && c.GetType() == typeof(Transform);

    // Components before (k, i) in the walk were all unmarked before it.
    static void Unmark(List<SceneObject> subtree, int k, int i)
    {
        for (int j = 0; j <= k; j++)
        {
            var comps = CollectionsMarshal.AsSpan(subtree[j].m_Components);
            int end = j < k ? comps.Length : i;
            for (int n = 0; n < end; n++) comps[n].m_IsDestroyed = false;
        }
    }

    static void CallDestroyHook(Component c)
    {
        if (c.m_Kind == ComponentKind.Behaviour)
        {
            if (Unsafe.As<Behaviour>(c).HasDestroyWork) c.EngineDestroy();
        }
        else
        {
            try { c.EngineDestroy(); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    static void CollectAll(SceneObject obj, List<SceneObject> list)
    {
        list.Add(obj);
        if (obj.m_Transform.m_Children is { } children)
            foreach (var child in children) CollectAll(child.m_Object, list);
    }

    static void Detach(SceneObject obj)
    {
        var t = obj.m_Transform;
        if (t.m_Parent != null)
        {
            t.m_Parent.m_Children!.Remove(t);
            t.m_Parent = null;
        }
        else
        {
            // A copy made and destroyed again sits at the end of its scene's roots.
            var roots = obj.m_Scene.m_Roots;
            int at = roots.LastIndexOf(obj);
            if (at >= 0) roots.RemoveAt(at);
        }
    }

    public static void DestroyComponent(Component c)
    {
        if (c.m_IsDestroyed) return;
        var obj = c.m_Object;
        if (obj == null || obj.m_IsDestroyed)
        {
            c.m_IsDestroyed = true;
            return;
        }
        if (obj.m_ActiveInHierarchy) Deactivate(c);
        if (c.m_Created) CallDestroyHook(c);
        World.Current.Invokes.CancelAll(c);
        obj.m_Components.Remove(c);
        obj.m_ComponentsVersion++;
        PhysicsHandlers2D.ComponentChanged(c);
        c.m_IsDestroyed = true;
    }
}
