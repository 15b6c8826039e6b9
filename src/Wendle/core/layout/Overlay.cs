using Engine;

namespace WendleLayout;

/// <summary>Shows the overlay elements of its subtree whose type is the active one and hides the rest.</summary>
public class Overlay : Behaviour
{
    [Serialized] OverlayType m_ActiveOverlay;

    /// <summary>Setting it does not switch anything until <see cref="OnOverlayTypeChanged"/>.</summary>
    public OverlayType ActiveOverlay
    {
        get => m_ActiveOverlay;
        set => m_ActiveOverlay = value;
    }

    /// <summary>Activates every element of the subtree (inactive ones included) of the active type; deactivates the others.</summary>
    public void OnOverlayTypeChanged()
    {
        foreach (var element in GetComponentsInChildren<IOverlayElement>(true))
        {
            if (element.OverlayType == m_ActiveOverlay) element.Activate();
            else element.Deactivate();
        }
    }
}
