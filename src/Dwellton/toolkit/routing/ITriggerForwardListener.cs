using Engine;

namespace Dwellton;

/// <summary>A listener below a <see cref="Utils.TriggerForward"/>.</summary>
public interface ITriggerForwardListener
{
    void TriggerEnter2D(Collider2D collider);
    void TriggerStay2D(Collider2D collider);
    void TriggerExit2D(Collider2D collider);
    void Terminate();
}
