/*
 * Turns visibility notices about single renderers into switching components on and off. A
 * VisibilityObserver records each notice and passes it to the CompoundVisibilityObserver listening
 * to it, which keeps a set of visible renderers and reports when that set becomes empty or stops
 * being so. DisableInvisibleBehaviours applies that answer to its listed components. The two
 * listeners subscribe when enabled and unsubscribe when disabled, so each reads the current state
 * afresh on enabling. RendererBoundsConsole stands apart and only merges renderer boxes.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Utils.Renderer;

/// <summary>Reports when the renderer on its object comes into sight of some camera and when it leaves every one.</summary>
public class VisibilityObserver : Behaviour, IRendererVisibilityHandler
{
    /// <summary>
    /// A plain delegate field, so handlers must be added with +=; an assignment would drop the
    /// compound observer's.
    /// </summary>
    public Action<VisibilityObserver>? OnVisibilityChange;
    Engine.Renderer? m_Renderer;

    /// <summary>
    /// The renderer is looked up on first use and again if the cached one has been destroyed; null
    /// when there is none.
    /// </summary>
    public Engine.Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponent<Engine.Renderer>();

    /// <summary>As the last notice said; before any notice, whether the renderer was drawn last frame.</summary>
    public bool IsVisible => m_Heard ? m_Visible : Renderer is { IsVisible: true };

    /// <summary>
    /// m_Heard tells "reported invisible" apart from "nothing reported yet", where IsVisible asks
    /// the renderer instead.
    /// </summary>
    bool m_Heard, m_Visible;

    void IRendererVisibilityHandler.OnBecameVisible(Engine.Renderer renderer) => Heard(renderer, true);

    void IRendererVisibilityHandler.OnBecameInvisible(Engine.Renderer renderer) => Heard(renderer, false);

    void Heard(Engine.Renderer renderer, bool visible)
    {
        // Only the renderer this observer resolves to counts; notices about another one are
        // dropped.
        if (renderer != Renderer) return;
        // Both fields are set before the call because handlers read IsVisible back from this
        // observer.
        m_Heard = true;
        m_Visible = visible;
        OnVisibilityChange?.Invoke(this);
    }
}

/// <summary>Visible while any of its observers' renderers is; tells only when that changes.</summary>
public class CompoundVisibilityObserver : Behaviour
{
    public event Action<CompoundVisibilityObserver>? OnVisibilityChange;

    [Serialized] VisibilityObserver[] m_Observers = Array.Empty<VisibilityObserver>();
    /// <summary>
    /// A set rather than a counter, so repeated notices about one renderer cannot count twice.
    /// </summary>
    HashSet<Engine.Renderer>? m_VisibleRenderers;

    public bool IsVisible => m_VisibleRenderers is { Count: > 0 };

    public VisibilityObserver[] Observers
    {
        get => m_Observers;
        set => m_Observers = value ?? Array.Empty<VisibilityObserver>();
    }

    HashSet<Engine.Renderer> Visible => m_VisibleRenderers ??= new HashSet<Engine.Renderer>();

    protected override void OnEnable()
    {
        // Notices were not heard while disabled, so the set is rebuilt from what each observer
        // says now. No event is raised for this.
        Visible.Clear();
        foreach (var observer in m_Observers)
        {
            if (!observer.Exists()) continue;
            // Removing first keeps a single subscription even if an observer is listed twice;
            // removing an absent handler does nothing.
            observer.OnVisibilityChange -= HandleChange;
            observer.OnVisibilityChange += HandleChange;
            if (observer.IsVisible && observer.Renderer is { } r) Visible.Add(r);
        }
    }

    protected override void OnDisable()
    {
        // The set is left alone, so IsVisible keeps its last answer until the next enable.
        foreach (var observer in m_Observers)
            if (observer.Exists()) observer.OnVisibilityChange -= HandleChange;
    }

    void HandleChange(VisibilityObserver observer)
    {
        bool was = IsVisible;
        var r = observer.Renderer;
        if (r != null)
        {
            if (observer.IsVisible) Visible.Add(r);
            else Visible.Remove(r);
        }
        // Going from one visible renderer to two is silent; only 0 to 1 and 1 to 0 are reported.
        if (IsVisible != was) OnVisibilityChange?.Invoke(this);
    }

    /// <summary>One observer on the object of every renderer here and below (extras removed), kept as this one's list.</summary>
    public void CreateAndConnectObservers()
    {
        var list = new List<VisibilityObserver>();
        foreach (var r in GetComponentsInChildren<Engine.Renderer>())
        {
            var found = r.SceneObject.GetComponents<VisibilityObserver>();
            for (int i = 1; i < found.Length; i++) DestroyImmediate(found[i]);
            // An object with two renderers puts the same observer in the list twice, which
            // OnEnable's remove-then-add tolerates.
            list.Add(found.Length > 0 ? found[0] : r.SceneObject.AddComponent<VisibilityObserver>());
        }
        bool enabled = IsActiveAndEnabled;
        // OnDisable walks the current array, so it must run before the swap or the old observers
        // would keep their handlers. When disabled, the next OnEnable connects the new list.
        if (enabled) OnDisable();
        m_Observers = list.ToArray();
        if (enabled) OnEnable();
    }
}

/// <summary>Switches listed components off while nothing of its compound observer is on screen, and back on.</summary>
public class DisableInvisibleBehaviours : Behaviour
{
    [Serialized] bool m_IsDebugEnabled;
    [Serialized] Behaviour[] m_Behaviours = Array.Empty<Behaviour>();
    CompoundVisibilityObserver? m_Observer;
    /// <summary>
    /// Remembers which observer was actually subscribed to, since Observer may resolve to another
    /// one later.
    /// </summary>
    CompoundVisibilityObserver? m_Subscribed;

    public Behaviour[] Behaviours
    {
        get => m_Behaviours;
        set => m_Behaviours = value ?? Array.Empty<Behaviour>();
    }

    public bool IsDebugEnabled
    {
        get => m_IsDebugEnabled;
        set => m_IsDebugEnabled = value;
    }

    public CompoundVisibilityObserver? Observer => m_Observer.Exists() ? m_Observer : m_Observer = GetComponent<CompoundVisibilityObserver>();

    protected override void OnEnable()
    {
        var observer = Observer;
        if (observer == null) return;
        // The compound observer reports only changes, so the current state has to be applied once
        // by hand.
        Apply(observer);
        observer.OnVisibilityChange -= Apply;
        observer.OnVisibilityChange += Apply;
        m_Subscribed = observer;
    }

    protected override void OnDisable()
    {
        // The listed components stay as last switched; disabling this one does not turn them back
        // on.
        if (m_Subscribed.Exists()) m_Subscribed!.OnVisibilityChange -= Apply;
        m_Subscribed = null;
    }

    void Apply(CompoundVisibilityObserver observer)
    {
        bool on = observer.IsVisible;
        foreach (var b in m_Behaviours)
        {
            if (!b.Exists()) continue;
            // Written whatever the earlier value, so a listed component that other code switched
            // off comes back on when Apply next runs while visible.
            b.Enabled = on;
            if (m_IsDebugEnabled) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", b, on), b);
        }
    }
}

/// <summary>A box over the renderers here and below, for authoring tools to fill in and draw.</summary>
public class RendererBoundsConsole : Behaviour
{
    /// <summary>
    /// Center and Extents are only stored; CalculateBounds neither reads nor writes them.
    /// </summary>
    [Serialized] Vector2 m_Center;
    [Serialized] Vector2 m_Extents;

    public Vector2 Center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public Vector2 Extents
    {
        get => m_Extents;
        set => m_Extents = value;
    }

    /// <summary>The merged x/y extents of the renderers at this component's depth; a zero box here without any.</summary>
    public Bounds CalculateBounds()
    {
        var at = Transform.Position;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var r in GetComponentsInChildren<Engine.Renderer>())
        {
            var box = r.Bounds;
            if (box.Size == Vector3.Zero) box.Center = r.Transform.Position;
            minX = MathF.Min(minX, box.Min.X);
            minY = MathF.Min(minY, box.Min.Y);
            maxX = MathF.Max(maxX, box.Max.X);
            maxY = MathF.Max(maxY, box.Max.Y);
        }
        // The minimum can exceed the maximum only while both still hold their starting infinities,
        // meaning no renderer was found.
        if (minX > maxX) return new Bounds(at, Vector3.Zero);
        // Boxes spanning x 0 to 2 and 5 to 9 merge to centre 4.5 and width 9; the depth is this
        // object's, with no thickness.
        return new Bounds(new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, at.Z), new Vector3(maxX - minX, maxY - minY, 0f));
    }
}
