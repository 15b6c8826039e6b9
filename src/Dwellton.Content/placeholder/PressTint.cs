/*
 * Counts the touches held on the touch area and colours the renderer from that count. OnTouchDown
 * adds one, OnTouchUp and OnTouchCancelled both take one off through Release, and Apply picks the
 * colour after each change.
 */
using Engine;
using WendleTouch;

namespace Dwellton.Content.Placeholder;

/// <summary>Tints the object's renderer while a touch holds its touch area, and back when the touch lifts.</summary>
internal sealed class PressTint : Behaviour, ITouchAreaObserver
{
    public Color Normal = Color.White;
    public Color Pressed = Color.White;
    int m_Holding;

    protected override void OnStart() => Apply();

    public void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        m_Holding++;
        Apply();
    }

    public void OnTouchUp(TouchArea touchArea, Touch touch) => Release();

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) => Release();

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    void Release()
    {
        // Stops at zero, so a release without a press cannot cancel out a later press. With two
        // touches down, lifting one leaves 1 and the tint stays.
        m_Holding = Math.Max(0, m_Holding - 1);
        Apply();
    }

    void Apply()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Material.Color = m_Holding > 0 ? Pressed : Normal;
    }
}
