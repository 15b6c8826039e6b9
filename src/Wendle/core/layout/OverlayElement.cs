using Engine;

namespace WendleLayout;

/// <summary>An overlay element that switches its own object on and off.</summary>
public class OverlayElement : Behaviour, IOverlayElement
{
    [Serialized] OverlayType m_OverlayType;

    public OverlayType OverlayType
    {
        get => m_OverlayType;
        set => m_OverlayType = value;
    }

    public void Activate() => SceneObject.SetActive(true);

    public void Deactivate() => SceneObject.SetActive(false);
}
