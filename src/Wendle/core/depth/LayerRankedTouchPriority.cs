using Engine;
using WendleTouch;

namespace WendleUtils.Depth;

/// <summary>
/// Keeps a touch area's priority on its layer's rank, so that whatever is drawn in front is also touched first.
/// </summary>
public class LayerRankedTouchPriority : Behaviour
{
    [Serialized] Layer? m_Layer;
    [Serialized] TouchArea? m_TouchArea;
    Layer? m_Subscribed;

    /// <summary>The layer whose rank is copied; by default the nearest on the object or its ancestors.</summary>
    public Layer? Layer
    {
        get
        {
            if (!m_Layer.Exists()) m_Layer = GetComponentInParent<Layer>(includeInactive: true);
            return m_Layer;
        }
        set => m_Layer = value;
    }

    /// <summary>The touch area whose priority is set; by default the nearest on the object or its ancestors.</summary>
    public TouchArea? TouchArea
    {
        get
        {
            if (!m_TouchArea.Exists()) m_TouchArea = GetComponentInParent<TouchArea>(includeInactive: true);
            return m_TouchArea;
        }
        set => m_TouchArea = value;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var layer = Layer;
        if (layer == null) return;
        UpdatePriority(layer);
        layer.OnDepthDidChange += UpdatePriority;
        m_Subscribed = layer;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDepthDidChange -= UpdatePriority;
        m_Subscribed = null;
    }

    void UpdatePriority(Layer layer)
    {
        var area = TouchArea;
        if (area == null) return;
        int rank = layer.Rank;
        if (area.Priority != rank) area.Priority = rank;
    }
}
