using Engine;

namespace WendlePlayset.Toggles;

/// <summary>Shows exactly one of its direct children, stepping to the next (in turn or at random) when asked.</summary>
public class Toggle : Behaviour
{
    public enum Modes
    {
        Cycle = 0,
        Random = 1,
    }

    [Serialized] Modes m_Mode;

    public Modes Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public int StartingIndex { get; set; }

    public int ActiveIndex { get; set; }

    public int ChildCount => Transform.ChildCount;

    protected override void OnStart()
    {
        ActiveIndex = m_Mode == Modes.Random && ChildCount > 0 ? RandomSource.Range(0, ChildCount) : StartingIndex;
        UpdateChildren();
    }

    public void ToggleNext()
    {
        int count = ChildCount;
        if (count == 0) return;
        if (m_Mode == Modes.Cycle) ActiveIndex = (ActiveIndex + 1) % count;
        else if (count > 1) ActiveIndex = RandomChild(true);
        UpdateChildren();
    }

    /// <summary>A random child; avoiding a repeat needs two children, so with fewer the active one is kept.</summary>
    public int RandomChild(bool avoidRepeats)
    {
        int count = ChildCount;
        if (count == 0 || (avoidRepeats && count < 2)) return ActiveIndex;
        int index = RandomSource.Range(0, count);
        while (avoidRepeats && index == ActiveIndex) index = RandomSource.Range(0, count);
        return index;
    }

    void UpdateChildren()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(i == ActiveIndex);
    }
}
