namespace WendleLayout;

/// <summary>A design-preview element that an <see cref="Overlay"/> shows when its type is the active one.</summary>
public interface IOverlayElement
{
    OverlayType OverlayType { get; }

    void Activate();

    void Deactivate();
}
