using Engine;

namespace Dwellton.Utils;

/// <summary>Relays the trigger calls of its object to every <see cref="ITriggerForwardListener"/> below it.</summary>
public class TriggerForward : Behaviour, ITriggerHandler2D
{
    List<ITriggerForwardListener>? m_Listeners;

    List<ITriggerForwardListener> Listeners =>
        m_Listeners ??= new List<ITriggerForwardListener>(GetComponentsInChildren<ITriggerForwardListener>(true));

    /// <summary>For a listener added after the first relay, which the search of the descendants would miss.</summary>
    public void RegisterListener(ITriggerForwardListener listener)
    {
        if (!Listeners.Contains(listener)) Listeners.Add(listener);
    }

    public void UnregisterListener(ITriggerForwardListener listener) => Listeners.Remove(listener);

    public void OnTriggerEnter2D(Collider2D other)
    {
        var listeners = Listeners;
        for (int i = 0; i < listeners.Count; i++) listeners[i].TriggerEnter2D(other);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        var listeners = Listeners;
        for (int i = 0; i < listeners.Count; i++) listeners[i].TriggerStay2D(other);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        var listeners = Listeners;
        for (int i = 0; i < listeners.Count; i++) listeners[i].TriggerExit2D(other);
    }

    protected override void OnDisable()
    {
        if (SceneObject.IsDestroyed) return;
        foreach (var l in Listeners) l.Terminate();
    }
}
