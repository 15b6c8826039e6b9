using Engine;
using WendleTouch;

namespace Dwellton.Depth;

/// <summary>
/// Sets a touch area's priority to its layer's rank whenever the layer's depth changes (not when enabled),
/// so touches go to what is drawn in front.
/// </summary>
public class LayerRankedTouchPriority : Behaviour
{
    [Serialized] Layer? m_Layer;
    [Serialized] TouchArea? m_TouchArea;
    Layer? m_Subscribed;

    public Layer? Layer
    {
        get => m_Layer.Exists() ? m_Layer : m_Layer = GetComponentInParent<Layer>(true);
        set => m_Layer = value;
    }

    public TouchArea? TouchArea
    {
        get => m_TouchArea.Exists() ? m_TouchArea : m_TouchArea = GetComponentInParent<TouchArea>(true);
        set => m_TouchArea = value;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var layer = Layer;
        if (!layer.Exists()) return;
        layer.OnDepthDidChange += OnDepthDidChange;
        m_Subscribed = layer;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed.Exists()) m_Subscribed.OnDepthDidChange -= OnDepthDidChange;
        m_Subscribed = null;
    }

    void OnDepthDidChange(Layer layer)
    {
        var area = TouchArea;
        if (!area.Exists()) return;
        int rank = layer.Rank;
        if (area.Priority != rank) area.Priority = rank;
    }
}
