namespace Engine;

/// <summary>
/// A control the pointer can press: it tints its target graphic by state (instantly) and can be switched off,
/// directly or by a canvas group above it that is not interactable.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler,
    ISerializationHooks
{
    [Serialized] bool m_Interactable = true;
    [Serialized] ColorBlock m_Colors = ColorBlock.Default;
    // Set once the target was chosen by hand (even as none); otherwise the first graphic on the object.
    [Serialized] Graphic? m_TargetGraphic;
    [Serialized] bool m_TargetChosen;
    bool m_PointerInside, m_PointerDown, m_HasSelection;
    // Written by the canvas pass from the canvas groups above.
    internal bool m_GroupsAllowInteraction = true;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            if (!value && EventSystem.Current?.SelectedObject == SceneObject) EventSystem.Current.SetSelectedObject(null);
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!m_TargetChosen) m_TargetGraphic = GetComponent<Graphic>();
            return m_TargetGraphic;
        }
        set
        {
            if (m_TargetGraphic != null && m_TargetGraphic != value) m_TargetGraphic.m_Tint = Color.White;
            m_TargetGraphic = value;
            m_TargetChosen = true;
            ApplyTint();
        }
    }

    public ColorBlock Colors
    {
        get => m_Colors;
        set
        {
            m_Colors = value;
            ApplyTint();
        }
    }

    /// <summary>Interactable itself, and every canvas group above allows it.</summary>
    public bool IsInteractable() => m_Interactable && m_GroupsAllowInteraction;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (m_PointerDown && m_PointerInside) return SelectionState.Pressed;
            if (m_PointerInside) return SelectionState.Highlighted;
            if (m_HasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public bool IsPressed => IsActiveAndEnabled && CurrentState == SelectionState.Pressed;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_PointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_PointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        eventData.EventSystem?.SetSelectedObject(SceneObject, eventData);
        m_PointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        m_PointerDown = false;
        ApplyTint();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        m_HasSelection = true;
        ApplyTint();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        m_HasSelection = false;
        ApplyTint();
    }

    /// <summary>Re-reads the groups' verdict (the canvas pass calls it) and tints.</summary>
    internal void RefreshState() => ApplyTint();

    void ApplyTint()
    {
        var target = TargetGraphic;
        if (target == null || target.m_IsDestroyed) return;
        target.m_Tint = IsActiveAndEnabled ? m_Colors.For(CurrentState) * m_Colors.ColorMultiplier : Color.White;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // Read over a live selectable: the tint follows the new colours at once, as the setters do.
    void ISerializationHooks.OnAfterDeserialize() => ApplyTint();

    internal override void EngineEnable() => ApplyTint();

    internal override void EngineDisable()
    {
        m_PointerInside = m_PointerDown = m_HasSelection = false;
        var target = TargetGraphic;
        if (target != null) target.m_Tint = Color.White;
    }
}
