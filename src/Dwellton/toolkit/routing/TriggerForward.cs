using Engine;

namespace Dwellton.Utils;

/// <summary>Relays the trigger calls of its object to every <see cref="ITriggerForwardListener"/> below it.</summary>
public class TriggerForward : Behaviour, ITriggerHandler2D
{
    List<ITriggerForwardListener>? m_Listeners;

    List<ITriggerForwardListener> Listeners =>
        m_Listeners ??= new List<ITriggerForwardListener>(GetComponentsInChildren<ITriggerForwardListener>(true));

    public void OnTriggerEnter2D(Collider2D other)
    {
        foreach (var l in Listeners) l.TriggerEnter2D(other);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        foreach (var l in Listeners) l.TriggerStay2D(other);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        foreach (var l in Listeners) l.TriggerExit2D(other);
    }

    protected override void OnDisable()
    {
        if (SceneObject.IsDestroyed) return;
        foreach (var l in Listeners) l.Terminate();
    }
}
