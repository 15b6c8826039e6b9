/*
 * Fans out 2D collision callbacks to a listener list that is filled from the hierarchy on first
 * use. Children added after that must call RegisterListener to be heard. Disabling the component
 * calls Terminate on the listeners but keeps them in the list.
 */
using Engine;

namespace Dwellton.Utils;

/// <summary>Relays the collision calls of its object to every <see cref="ICollision2DController"/> below it, and to registered ones.</summary>
public class Collision2DController : Behaviour, ICollisionHandler2D
{
    List<ICollision2DController>? m_Listeners;

    /// <summary>
    /// Listeners must not register or unregister from inside a relayed call, since changing a List
    /// during foreach throws.
    /// </summary>
    List<ICollision2DController> Listeners =>
        m_Listeners ??= new List<ICollision2DController>(GetComponentsInChildren<ICollision2DController>(true));

    public void RegisterListener(ICollision2DController listener)
    {
        if (!Listeners.Contains(listener)) Listeners.Add(listener);
    }

    public void UnregisterListener(ICollision2DController listener) => Listeners.Remove(listener);

    public void OnCollisionEnter2D(Collision2D collision)
    {
        foreach (var l in Listeners) l.OnCollision2DEnter(collision);
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        foreach (var l in Listeners) l.OnCollision2DStay(collision);
    }

    public void OnCollisionExit2D(Collision2D collision)
    {
        foreach (var l in Listeners) l.OnCollision2DExit(collision);
    }

    protected override void OnDisable()
    {
        foreach (var l in Listeners) l.Terminate();
    }
}
