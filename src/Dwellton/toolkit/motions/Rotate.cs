using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>A quarter turn per second about its own z axis.</summary>
public class Rotate : Behaviour
{
    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, 0f, 90f * Engine.Clock.DeltaTime));
}
