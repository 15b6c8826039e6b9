using Engine;

namespace Dwellton.Utils;

/// <summary>A listener below a <see cref="TriggerController"/>; <c>collider</c> is the relay's own copy, or none.</summary>
public interface ITriggerController
{
    void TriggerEnter2D(Collider2D? collider, Collider2D colliderAgainst);
    void TriggerStay2D(Collider2D? collider, Collider2D colliderAgainst);
    void TriggerExit2D(Collider2D? collider, Collider2D colliderAgainst);
}
