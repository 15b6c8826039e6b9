namespace Engine;

/// <summary>How a selectable looks now; each state has its tint.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}
