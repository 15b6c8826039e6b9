/*
 * Receives the collision phases from its controller, and Terminate when that controller is
 * disabled.
 */
using Engine;

namespace Dwellton.Utils;

/// <summary>A listener of a <see cref="Collision2DController"/>.</summary>
public interface ICollision2DController
{
    void OnCollision2DEnter(Collision2D collision);
    void OnCollision2DStay(Collision2D collision);
    void OnCollision2DExit(Collision2D collision);
    void Terminate();
}
