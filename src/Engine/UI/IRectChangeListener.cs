namespace Engine;

/// <summary>A component that wants to hear when the rect of its object's rect transform changes size or shape.</summary>
internal interface IRectChangeListener
{
    void OnRectChanged();
}
