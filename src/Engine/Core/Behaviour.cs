using System.Collections;

namespace Engine;

/// <summary>A component that can be switched on and off and receives the engine's hooks.</summary>
public abstract class Behaviour : Component
{
    // Worked out on first use: a copy takes its source's (the same type) and never looks the type up.
    internal HookMask m_Hooks;
    internal bool m_Enabled = true;
    internal bool m_Live;
    internal bool m_Started;
    internal bool m_StartQueued;
    internal int m_UpdateSlot = -1, m_LateSlot = -1, m_FixedSlot = -1;
    internal List<Routine>? m_Routines;

    protected Behaviour() : base(ComponentKind.Behaviour) { }

    internal HookMask OverriddenHooks
    {
        get
        {
            var hooks = m_Hooks;
            return hooks != HookMask.None ? hooks : m_Hooks = HookMaskCache.Get(GetType()) | HookMask.Known;
        }
    }

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (m_IsDestroyed || !m_Created || m_Object == null || !m_Object.m_ActiveInHierarchy) return;
            Lifecycle.SetLive(this, value);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Live;

    internal override bool IsSwitchedOn => m_Enabled;

    // ---- hooks (called only when overridden) ----
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    /// <summary>A start hook that is a routine; it is started right after <see cref="OnStart"/>.</summary>
    protected virtual IEnumerator? OnStartRoutine() => null;
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnPause(bool paused) { }
    protected virtual void OnFocus(bool focused) { }
    protected virtual void OnQuit() { }

    // Engine subclasses (renderers, colliders, sources) register themselves here without using the user hooks.
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }

    internal override void EngineCreate()
    {
        if ((OverriddenHooks & HookMask.Create) != 0) Hooks.Call(this, static b => b.OnCreate());
    }

    internal void CallEnable()
    {
        var hooks = OverriddenHooks;
        if ((hooks & HookMask.Engine) != 0) EngineEnable();
        if ((hooks & HookMask.Gui) != 0) GuiSystem.Register(this);
        if ((hooks & HookMask.Enable) != 0) Hooks.Call(this, static b => b.OnEnable());
    }

    internal void CallDisable()
    {
        var hooks = OverriddenHooks;
        if ((hooks & HookMask.Disable) != 0) Hooks.Call(this, static b => b.OnDisable());
        if ((hooks & HookMask.Engine) != 0) EngineDisable();
        if ((hooks & HookMask.Gui) != 0) GuiSystem.Unregister(this);
    }

    /// <summary>Whether creating or destroying it runs anything: a user hook or engine-side work.</summary>
    internal bool HasCreateWork => (OverriddenHooks & (HookMask.Create | HookMask.Engine)) != 0;
    internal bool HasDestroyWork => (OverriddenHooks & (HookMask.Destroy | HookMask.Engine)) != 0;
    internal override void EngineDestroy() { if ((OverriddenHooks & HookMask.Destroy) != 0) Hooks.Call(this, static b => b.OnDestroy()); }

    internal void CallStart()
    {
        if ((OverriddenHooks & HookMask.Start) != 0) Hooks.Call(this, static b => b.OnStart());
        if ((OverriddenHooks & HookMask.StartRoutine) != 0 && m_Live)
        {
            IEnumerator? routine = null;
            Hooks.Call(this, b => routine = b.OnStartRoutine());
            if (routine != null) StartRoutine(routine);
        }
    }

    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallPause(bool paused) { if ((OverriddenHooks & HookMask.Pause) != 0) Hooks.Call(this, b => b.OnPause(paused)); }
    internal void CallFocus(bool focused) { if ((OverriddenHooks & HookMask.Focus) != 0) Hooks.Call(this, b => b.OnFocus(focused)); }
    internal void CallQuit() { if ((OverriddenHooks & HookMask.Quit) != 0) Hooks.Call(this, static b => b.OnQuit()); }

    // ---- routines ----

    /// <summary>Runs the first step now, later steps once per frame. Returns null on an inactive object.</summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the parameterless routine method of that name; it can later be stopped by name.</summary>
    public Routine? StartRoutine(string methodName) => StartRoutine(methodName, null);

    public Routine? StartRoutine(string methodName, object? argument)
    {
        var e = ReflectionCache.InvokeRoutineMethod(this, methodName, argument);
        return e == null ? null : World.Current.Routines.Start(this, e, methodName);
    }

    /// <summary>
    /// Starts one of this behaviour's finished routines again on the same handle, allocating nothing: its enumerator
    /// must support <see cref="IEnumerator.Reset"/>. False on an inactive object.
    /// </summary>
    public bool RestartRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.m_Owner != this) throw new ArgumentException("The routine belongs to another behaviour.", nameof(routine));
        return World.Current.Routines.Restart(routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.m_Owner == this) World.Current.Routines.Stop(routine);
    }

    public void StopRoutine(string methodName)
    {
        if (m_Routines == null) return;
        for (int i = m_Routines.Count - 1; i >= 0; i--)
            if (i < m_Routines.Count && m_Routines[i].Name == methodName) World.Current.Routines.Stop(m_Routines[i]);
    }

    public void StopAllRoutines()
    {
        if (m_Routines == null) return;
        while (m_Routines.Count > 0) World.Current.Routines.Stop(m_Routines[^1]);
    }

    // ---- delayed calls (scaled time) ----

    public void Invoke(string methodName, float delay) => World.Current.Invokes.Add(this, methodName, null, delay, -1f);
    public void Invoke(Action action, float delay) => World.Current.Invokes.Add(this, null, action, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Current.Invokes.Add(this, methodName, null, delay, repeatRate);
    public void CancelInvoke() => World.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => World.Current.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => World.Current.Invokes.IsInvoking(this, methodName);
}
