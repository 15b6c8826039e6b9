/*
 * Owns the scenes, systems, clock and work queues of the running engine and drives them one frame
 * at a time. RunFrame advances time, builds queued scenes, runs as many fixed steps as are due,
 * then updates, routines, late updates, destroys, drawing and end-of-frame work. A behaviour
 * enters through QueueStart, and once its start has run it joins the hook lists for the callbacks
 * it overrides. Objects made while a scene is being built belong to that scene, otherwise to the
 * active one. Scheduled destroys wait for fixed points in the frame, so objects stay usable until
 * then.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>All live engine state: scenes, per-frame lists, time, routines. One per host; disposing resets it.</summary>
internal sealed class World
{
    static World? s_Current;

    public static World Current => s_Current ?? Start();

    // Apart so the common read stays small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static World Start() => s_Current ??= new World();
    /// <summary>
    /// Answers without making a world, which reading Current would do.
    /// </summary>
    public static bool HasCurrent => s_Current != null;

    public readonly List<Scene> Scenes = new();
    /// <summary>
    /// Null until a scene is made active or ActiveScene is read.
    /// </summary>
    Scene? m_Active;
    /// <summary>
    /// Never put in Scenes, so it cannot be unloaded or made active; the searches visit it
    /// separately.
    /// </summary>
    Scene? m_Persistent;
    Scene? m_Untitled;
    /// <summary>
    /// A stack, because a builder may itself load a scene at once: the inner scene receives new
    /// objects until it is done, then the outer one does again.
    /// </summary>
    readonly Stack<Scene> m_Building = new();
    readonly List<(Scene Scene, SceneLoadOperation Op)> m_PendingLoads = new();

    readonly HookList m_Update = new(HookMask.Update);
    readonly HookList m_Late = new(HookMask.LateUpdate);
    readonly HookList m_Fixed = new(HookMask.FixedUpdate);
    /// <summary>
    /// RunPendingStarts swaps this list with m_StartBatch, so behaviours queued during a start
    /// never change the list being walked.
    /// </summary>
    List<Behaviour> m_PendingStarts = new();
    List<Behaviour> m_StartBatch = new();
    /// <summary>
    /// Due is measured in Time, which follows TimeScale, not in real seconds.
    /// </summary>
    readonly List<(EngineObject Obj, double Due)> m_Destroys = new();
    readonly List<IWorldSystem> m_Systems = new();
    /// <summary>
    /// The phase arrays hold systems that are also in m_Systems, in the order they run; a system
    /// may be in several or in none.
    /// </summary>
    IWorldSystem[] m_FrameBegin = Array.Empty<IWorldSystem>();
    IWorldSystem[] m_FixedStep = Array.Empty<IWorldSystem>();
    IWorldSystem[] m_Draw = Array.Empty<IWorldSystem>();
    IWorldSystem[] m_Gui = Array.Empty<IWorldSystem>();
    IWorldSystem[] m_FrameEnd = Array.Empty<IWorldSystem>();

    public readonly RoutineScheduler Routines;
    public readonly DelayedCalls Invokes;

    // time
    public double Time, UnscaledTime, Realtime, FixedTime;
    public float DeltaTime = 1f / 60f, UnscaledDeltaTime = 1f / 60f;
    /// <summary>
    /// In scaled seconds, so 50 steps for each second of Time. Zero or less turns fixed steps off.
    /// </summary>
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    /// <summary>
    /// Upper limit for the time one frame may advance. It also sets how many fixed steps a frame
    /// may run, and must not be below the 1e-6 minimum in RunFrame, or Math.Clamp throws.
    /// </summary>
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public long FixedStepCount;
    public bool InFixedStep;
    public FramePhase Phase = FramePhase.Idle;

    /// <summary>
    /// s_Current is assigned only after this returns, so the constructors called from here must not
    /// read Current: that would start building another world.
    /// </summary>
    World()
    {
        Routines = new RoutineScheduler(this);
        Invokes = new DelayedCalls(this);
        RegisterSystems();
    }

    /// <summary>
    /// Every system, made once, and the order each frame phase runs them in. Input and content first at the start of a
    /// frame; the overlay canvases before the immediate GUI; the frame presented before the sound of the frame is mixed.
    /// </summary>
    void RegisterSystems()
    {
        var platform = Add(new PlatformSystem());
        var content = Add(new ContentLoader());
        var particles = Add(new ParticleWorld());
        var physics2D = Add(new Physics2DSystem());
        // In none of the phase arrays, so RunFrame does not call it; it is reached by lookup and
        // disposed with the rest.
        Add(new Physics3DSystem());
        var render = Add(new RenderSystem());
        var canvases = Add(new CanvasSystem());
        var gui = Add(new GuiSystem());
        var audio = Add(new AudioSystem());
        m_FrameBegin = new IWorldSystem[] { platform, content, particles, gui };
        m_FixedStep = new IWorldSystem[] { physics2D };
        m_Draw = new IWorldSystem[] { render };
        m_Gui = new IWorldSystem[] { canvases, gui };
        m_FrameEnd = new IWorldSystem[] { render, audio };

        // Returns the concrete type, so a system can be registered and kept for the phase arrays
        // in one step. Registration order is also the order of disposal.
        T Add<T>(T system) where T : IWorldSystem
        {
            m_Systems.Add(system);
            return system;
        }
    }

    internal static World CreateFresh()
    {
        // The old world goes first, so two worlds never hold their systems at the same time.
        s_Current?.Dispose();
        s_Current = new World();
        return s_Current;
    }

    // ---- systems ----

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in m_Systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Looks a registered system up; every system is registered when the world is made.</summary>
    public T System<T>() where T : class, IWorldSystem
        => GetSystem<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not a registered world system.");

    // ---- scenes ----

    public Scene ActiveScene
    {
        get
        {
            // With no active scene an empty one is made on the spot, so callers never get null and
            // objects can be created before any scene is loaded.
            if (m_Active != null) return m_Active;
            m_Untitled = new Scene("Untitled", "") { IsLoaded = true };
            Scenes.Add(m_Untitled);
            m_Active = m_Untitled;
            return m_Active;
        }
    }

    public Scene SceneForNewObjects() => m_Building.Count > 0 ? m_Building.Peek() : ActiveScene;

    public bool SetActiveScene(Scene scene)
    {
        // The scene must be in Scenes as well as loaded, which rules out the persistent scene.
        if (!scene.IsLoaded || !Scenes.Contains(scene)) return false;
        var old = m_Active;
        m_Active = scene;
        if (m_Untitled != null && m_Untitled != scene && m_Untitled.m_Roots.Count == 0)
        {
            Scenes.Remove(m_Untitled);
            m_Untitled.IsLoaded = false;
            m_Untitled = null;
        }
        // Nothing is raised for the first active scene, nor when Remove has just cleared the old
        // one.
        if (old != null && old != scene) SceneManager.RaiseActiveChanged(old, scene);
        return true;
    }

    public Scene PersistentScene => m_Persistent ??= new Scene("KeepAcrossScenes", "") { IsLoaded = true };

    /// <summary>
    /// Only queues: the returned operation already has its scene, but the scene stays empty until
    /// RunFrame reaches RunPendingLoads.
    /// </summary>
    public SceneLoadOperation QueueSceneLoad(string path)
    {
        var scene = new Scene(Scene.NameFromPath(path), path);
        var op = new SceneLoadOperation(scene);
        m_PendingLoads.Add((scene, op));
        return op;
    }

    /// <summary>Builds a scene now. The host uses it for the first scene, which is active while it is built.</summary>
    public SceneLoadOperation LoadSceneNow(string path, bool makeActive)
    {
        var op = QueueSceneLoad(path);
        // QueueSceneLoad has just put this load at the end, so the last entry is the one to take
        // back; loads queued earlier keep their place.
        m_PendingLoads.RemoveAt(m_PendingLoads.Count - 1);
        Build(op.Scene, op, makeActive);
        return op;
    }

    void RunPendingLoads()
    {
        while (m_PendingLoads.Count > 0)
        {
            var (scene, op) = m_PendingLoads[0];
            // Taken out before it is built, because a builder may queue further loads; the loop
            // picks those up in the same pass.
            m_PendingLoads.RemoveAt(0);
            Build(scene, op, false);
        }
    }

    void Build(Scene scene, SceneLoadOperation op, bool makeActive)
    {
        var builder = SceneManager.FindBuilder(scene.Path);
        if (builder == null)
        {
            op.Error = $"Scene '{scene.Path}' couldn't be loaded because it is not in the content.";
            Log.Error(op.Error);
            // A failed load completes too, with Error set, so whoever waits on it is not left
            // waiting.
            op.Complete();
            return;
        }
        // Listed and marked loaded before the builder runs: SetActiveScene refuses a scene that is
        // not, and re-parenting an object to the root reads IsLoaded to decide whether it is
        // active.
        Scenes.Add(scene);
        scene.IsLoaded = true;
        if (makeActive) SetActiveScene(scene);
        m_Building.Push(scene);
        try { builder(scene); }
        catch (Exception ex)
        {
            // A scene that cannot be read fails its load; half of it is not left behind as a loaded scene.
            m_Building.Pop();
            Log.Exception(ex);
            op.Error = $"Scene '{scene.Path}' couldn't be loaded: {ex.Message}";
            Log.Error(op.Error);
            Remove(scene);
            op.Complete();
            return;
        }
        // Popped before completion is announced, so objects created by listeners go to the active
        // scene, not this one.
        m_Building.Pop();
        op.Complete();
        SceneManager.RaiseLoaded(scene);
    }

    /// <summary>
    /// The work is finished before this returns, so the operation handed back is already done, also
    /// when the scene was refused.
    /// </summary>
    public AsyncOperation UnloadScene(Scene scene)
    {
        if (scene == m_Persistent || !Scenes.Contains(scene))
        {
            Log.Error($"Scene '{scene.Name}' cannot be unloaded: it is not a loaded scene.");
            return AsyncOperation.Done();
        }
        Remove(scene);
        SceneManager.RaiseUnloaded(scene);
        return AsyncOperation.Done();
    }

    void Remove(Scene scene)
    {
        // Walks a copy, so roots can leave the list while they are destroyed.
        foreach (var root in scene.m_Roots.ToArray()) root.DestroyNow();
        Scenes.Remove(scene);
        scene.IsLoaded = false;
        if (scene == m_Untitled) m_Untitled = null;
        if (m_Active == scene)
        {
            // Cleared before a successor is chosen, so SetActiveScene sees no old scene. The last
            // scene in the list takes over; with none left, the next read of ActiveScene makes a
            // new one.
            m_Active = null;
            if (Scenes.Count > 0) SetActiveScene(Scenes[^1]);
        }
    }

    public void KeepAcrossScenes(EngineObject obj)
    {
        // Accepts an object or one of its components; anything else, or an object that no longer
        // exists, is ignored.
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (so == null || !so.Exists()) return;
        if (so.m_Transform.m_Parent != null)
        {
            Log.Warning($"KeepAcrossScenes only works on root objects; '{so.Name}' has a parent and stays in its scene.", so);
            return;
        }
        var target = PersistentScene;
        if (so.m_Scene == target) return;
        // Only a root can be moved this way, since a scene holds its objects through its root
        // list. The children follow by their links, and MoveToScene updates the scene reference
        // each of them keeps.
        so.m_Scene.m_Roots.Remove(so);
        target.m_Roots.Add(so);
        Transform.MoveToScene(so, target);
    }

    /// <summary>Loaded scenes then the persistent one: the order scene-wide finds walk.</summary>
    IEnumerable<Scene> SearchScenes()
    {
        foreach (var s in Scenes) yield return s;
        if (m_Persistent != null) yield return m_Persistent;
    }

    // Indexed, not through SearchScenes: managers search every frame while they are absent, and that must not allocate.
    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        // Runs one step past the end on purpose: with two scenes, 0 and 1 are those and 2 is the
        // persistent scene, which may be null.
        for (int i = 0; i <= Scenes.Count; i++)
        {
            var s = i < Scenes.Count ? Scenes[i] : m_Persistent;
            if (s == null) continue;
            foreach (var root in s.m_Roots)
            {
                var found = Search.InChildren<T>(root, includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i <= Scenes.Count; i++)
        {
            var s = i < Scenes.Count ? Scenes[i] : m_Persistent;
            if (s == null) continue;
            foreach (var root in s.m_Roots)
                Search.AllInChildren(root, includeInactive, results);
        }
    }

    public SceneObject? FindObject(string name)
    {
        // A name with a slash is a path from a root: "Arm/Hand/Finger" splits into "Arm" and
        // "Hand/Finger", and the rest goes to Transform.Find. A name without one is looked for at
        // any depth.
        var parts = name.TrimStart('/').Split('/', 2);
        foreach (var s in SearchScenes())
            foreach (var root in s.m_Roots)
            {
                if (parts.Length == 2)
                {
                    if (root.Name != parts[0] || !root.m_ActiveInHierarchy) continue;
                    var t = root.m_Transform.Find(parts[1]);
                    // An inactive match does not end the search; another root of the same name may
                    // still lead to an active one.
                    if (t != null && t.m_Object.m_ActiveInHierarchy) return t.m_Object;
                }
                else
                {
                    var found = FindByName(root, name);
                    if (found != null) return found;
                }
            }
        return null;
    }

    static SceneObject? FindByName(SceneObject obj, string name)
    {
        // An inactive object hides its whole subtree, so nothing below it is looked at.
        if (!obj.m_ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        if (obj.m_Transform.m_Children is not { } children) return null;
        foreach (var c in children)
        {
            var f = FindByName(c.m_Object, name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        // Collects every match before taking the first, so it costs as much as FindAllWithTag.
        var all = FindAllWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var s in SearchScenes())
            foreach (var root in s.m_Roots) CollectTag(root, tag, list);
        return list.ToArray();
    }

    static void CollectTag(SceneObject obj, string tag, List<SceneObject> list)
    {
        if (!obj.m_ActiveInHierarchy) return;
        if (obj.CompareTag(tag)) list.Add(obj);
        if (obj.m_Transform.m_Children is { } children)
            foreach (var c in children) CollectTag(c.m_Object, tag, list);
    }

    /// <summary>Every created behaviour on an active object, in scene and hierarchy order.</summary>
    List<Behaviour> LiveBehaviours()
    {
        // A fresh list, so the notices can walk it while their handlers create or destroy objects.
        var list = new List<Behaviour>();
        FindAll(list, false);
        list.RemoveAll(static b => !b.m_Created);
        return list;
    }

    // ---- frame hooks ----

    public void QueueStart(Behaviour b)
    {
        // With none of the NeedsStart hooks overridden there is nothing to call, so it counts as
        // started without going through the queue.
        if ((b.OverriddenHooks & HookMask.NeedsStart) == 0)
        {
            b.m_Started = true;
            return;
        }
        // Stops a second entry for a behaviour that is already waiting.
        if (b.m_StartQueued) return;
        b.m_StartQueued = true;
        m_PendingStarts.Add(b);
    }

    public void RegisterFrameHooks(Behaviour b)
    {
        if ((b.OverriddenHooks & HookMask.Update) != 0) m_Update.Add(b);
        if ((b.OverriddenHooks & HookMask.LateUpdate) != 0) m_Late.Add(b);
        if ((b.OverriddenHooks & HookMask.FixedUpdate) != 0) m_Fixed.Add(b);
    }

    public void UnregisterFrameHooks(Behaviour b)
    {
        m_Update.Remove(b);
        m_Late.Remove(b);
        m_Fixed.Remove(b);
    }

    void RunPendingStarts()
    {
        // Starts may queue more starts. Those land in the other list and are run by the next turn,
        // so the queue is empty when this returns.
        while (m_PendingStarts.Count > 0)
        {
            (m_PendingStarts, m_StartBatch) = (m_StartBatch, m_PendingStarts);
            foreach (var b in m_StartBatch)
            {
                b.m_StartQueued = false;
                // Destroyed or no longer live since it was queued: skipped, but with the queued
                // flag already cleared it can be queued again later.
                if (b.m_IsDestroyed || !b.m_Live || b.m_Started) continue;
                // Set before the call, so a second entry made during CallStart is skipped.
                b.m_Started = true;
                b.CallStart();
                // Its own start may have destroyed or switched it off, and then it must not get
                // frame callbacks.
                if (b.m_Live && !b.m_IsDestroyed) RegisterFrameHooks(b);
            }
            m_StartBatch.Clear();
        }
    }

    // ---- destroy ----

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        // At Time 10 a delay of 2.5 is due at 12.5; a negative delay counts as zero. Even then the
        // object lives until the next RunDestroys.
        m_Destroys.Add((obj, Time + Math.Max(0f, delay)));
    }

    void RunDestroys()
    {
        // Another pass follows only if the last one destroyed something, and drops entries whose
        // object was destroyed after the walk had gone past them. What is left after 16 passes
        // waits for the next call.
        for (int guard = 0; guard < 16 && m_Destroys.Count > 0; guard++)
        {
            bool any = false;
            for (int i = 0; i < m_Destroys.Count; i++)
            {
                var (obj, due) = m_Destroys[i];
                // Entries for objects destroyed some other way are dropped at once, even if not
                // yet due.
                if (due > Time && !obj.m_IsDestroyed) continue;
                // Stepping back keeps the entry that slides into this slot from being missed.
                m_Destroys.RemoveAt(i--);
                if (obj.m_IsDestroyed) continue;
                any = true;
                try { obj.DestroyNow(); }
                catch (Exception ex) { Log.Exception(ex, obj); }
            }
            if (!any) break;
        }
    }

    // ---- the frame ----

    public void RunFrame(float unscaledDelta, double realtime)
    {
        Phase = FramePhase.Time;
        FrameCount++;
        // Never zero, and a long stall is cut short: with the default limit a 2 second pause
        // advances the frame by a third of a second.
        float dt = Math.Clamp(unscaledDelta, 1e-6f, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;
        UnscaledTime += dt;
        Realtime = realtime;
        // Published once all values are set and before any system or behaviour runs, so they read
        // this frame's time.
        Clock.Publish(new FrameTime(FrameCount, Time, UnscaledTime, Realtime, DeltaTime, UnscaledDeltaTime, TimeScale, FixedDeltaTime));
        foreach (var s in m_FrameBegin) s.FrameBegin();
        // Ahead of the fixed steps and updates, so behaviours of a newly built scene can start in
        // this same frame.
        RunPendingLoads();

        Phase = FramePhase.FixedStep;
        if (FixedDeltaTime > 0f)
        {
            // With the defaults, 0.333 / 0.02 = 16.7, rounded up to 17, plus 1 gives at most 18
            // steps a frame.
            int maxSteps = (int)Math.Ceiling(MaximumDeltaTime / FixedDeltaTime) + 1;
            // Steps while a whole one fits: from FixedTime 1.00 with Time 1.05 it runs to 1.02 and
            // 1.04 and leaves 0.01 for the next frame. The 1e-9 keeps rounding error from delaying
            // a step that is just due.
            for (int n = 0; n < maxSteps && FixedTime + FixedDeltaTime <= Time + 1e-9; n++)
            {
                FixedTime += FixedDeltaTime;
                FixedStepCount++;
                InFixedStep = true;
                // In every step, so nothing gets a fixed update before its start. Hooks then run
                // ahead of physics, which therefore sees what they changed in the same step.
                RunPendingStarts();
                m_Fixed.Run();
                foreach (var s in m_FixedStep) s.FixedStep();
                Routines.RunFixedPass();
                InFixedStep = false;
            }
            if (FixedTime + FixedDeltaTime <= Time) FixedTime = Time; // too far behind: drop the backlog
        }

        Phase = FramePhase.Update;
        // Needed again here: a frame may have no fixed step, and the last step may have queued new
        // starts.
        RunPendingStarts();
        m_Update.Run();

        Phase = FramePhase.Routines;
        Invokes.Run();
        Routines.RunFramePass();

        Phase = FramePhase.LateUpdate;
        m_Late.Run();

        Phase = FramePhase.Destroy;
        // After the late updates, so hooks can still use the objects, and before drawing, so
        // destroyed ones are not drawn.
        RunDestroys();

        Phase = FramePhase.Draw;
        foreach (var s in m_Draw) s.Draw();
        foreach (var s in m_Gui) s.Gui();

        Phase = FramePhase.EndOfFrame;
        Routines.RunEndOfFramePass();
        // Catches what the end-of-frame routines scheduled, so it does not live on into the next
        // frame.
        RunDestroys();
        foreach (var s in m_FrameEnd) s.FrameEnd();
        Phase = FramePhase.Idle;
    }

    // ---- notices ----

    public void SendPause(bool paused)
    {
        // Checked again for each one, because a handler called earlier in the loop may have
        // destroyed it.
        foreach (var b in LiveBehaviours()) if (!b.m_IsDestroyed) b.CallPause(paused);
    }

    public void SendFocus(bool focused)
    {
        foreach (var b in LiveBehaviours()) if (!b.m_IsDestroyed) b.CallFocus(focused);
    }

    public void SendQuit()
    {
        foreach (var b in LiveBehaviours()) if (!b.m_IsDestroyed) b.CallQuit();
    }

    public void Dispose()
    {
        // Stopped while the systems still exist, since routines may be using them.
        Routines.StopEverything();
        // Clears the published time, so readers do not go on seeing this world's last frame.
        Clock.Publish(default);
        foreach (var s in m_Systems)
        {
            // Caught one by one, so a system that fails to close does not keep the others open.
            try { s.Dispose(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        m_Systems.Clear();
        // Only if this is still the current world, so disposing an older one does not clear its
        // successor.
        if (s_Current == this) s_Current = null;
    }

    internal static void DisposeCurrent()
    {
        s_Current?.Dispose();
        s_Current = null;
    }
}
