namespace Engine;

/// <summary>
/// Routes pointer input to canvas UI through its object's <see cref="PointerInputModule"/>, once per frame in the
/// update phase. There is one: the first one made becomes <see cref="Current"/> and, when it is a root object,
/// is kept across scenes; a later one removes itself (its whole object if that holds nothing else).
/// </summary>
public sealed class EventSystem : Behaviour
{
    static EventSystem? s_Current;

    static readonly Comparison<RaycastResult> s_FrontToBack = FrontToBack;

    SceneObject? m_Selected;
    bool m_Selecting;
    [Serialized] int m_PixelDragThreshold = 10;
    [Serialized] bool m_SendNavigationEvents = true;

    static EventSystem()
    {
        EngineHost.RegisterStaticReset(static () => s_Current = null);
    }

    public static EventSystem? Current => s_Current.Exists() ? s_Current : null;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold
    {
        get => m_PixelDragThreshold;
        set => m_PixelDragThreshold = value;
    }

    /// <summary>The submit key (Return or keypad Enter) goes to the selected object.</summary>
    public bool SendNavigationEvents
    {
        get => m_SendNavigationEvents;
        set => m_SendNavigationEvents = value;
    }

    public SceneObject? SelectedObject => m_Selected.Exists() ? m_Selected : null;

    public PointerInputModule? InputModule => GetComponent<PointerInputModule>();

    public void SetSelectedObject(SceneObject? selected) => SetSelectedObject(selected, new BaseEventData(this));

    public void SetSelectedObject(SceneObject? selected, BaseEventData eventData)
    {
        if (m_Selecting)
        {
            Log.Error($"Selecting '{selected?.Name}' while '{m_Selected?.Name}' is being selected is not allowed.", this);
            return;
        }
        if (selected == SelectedObject) return;
        m_Selecting = true;
        try
        {
            var old = SelectedObject;
            m_Selected = selected;
            UiEvents.Execute<IDeselectHandler, BaseEventData>(old, eventData, static (h, d) => h.OnDeselect(d));
            UiEvents.Execute<ISelectHandler, BaseEventData>(selected, eventData, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            m_Selecting = false;
        }
    }

    /// <summary>Every graphic under the pointer, front to back.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var system = World.Current.GetSystem<CanvasSystem>();
        if (system == null) return;
        var raycasters = system.Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
            if (raycasters[i].IsActiveAndEnabled) raycasters[i].Raycast(eventData, results);
        results.Sort(s_FrontToBack);
    }

    /// <summary>Whether the mouse (pointer -1) or that finger is over a graphic that takes raycasts.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        var module = InputModule;
        return module != null && module.IsPointerOverUI(pointerId);
    }

    protected override void OnCreate()
    {
        if (Current != null && s_Current != this)
        {
            bool onlyThis = SceneObject.Transform.Parent == null && SceneObject.Transform.ChildCount == 0 && OnlyEventComponents();
            if (onlyThis) Destroy(SceneObject);
            else Destroy(this);
            Enabled = false;
            return;
        }
        s_Current = this;
        if (GetComponent<PointerInputModule>() == null) SceneObject.AddComponent<PointerInputModule>();
        if (SceneObject.Transform.Parent == null) SceneObject.KeepAcrossScenes();
    }

    bool OnlyEventComponents()
    {
        foreach (var c in SceneObject.m_Components)
            if (c is not (Engine.Transform or EventSystem or PointerInputModule)) return false;
        return true;
    }

    protected override void OnUpdate()
    {
        if (s_Current != this) return;
        InputModule?.Process(this);
    }

    protected override void OnDestroy()
    {
        if (s_Current == this) s_Current = null;
    }

    static int FrontToBack(RaycastResult a, RaycastResult b)
    {
        if (a.Overlay != b.Overlay) return a.Overlay ? -1 : 1;
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.BatchRank != b.BatchRank)
        {
            if (!a.Overlay && a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
            return b.BatchRank.CompareTo(a.BatchRank);
        }
        return b.Depth.CompareTo(a.Depth);
    }
}
