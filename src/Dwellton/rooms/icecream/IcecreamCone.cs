namespace Dwellton;

/// <summary>A cone: the base of an ice-cream stack.</summary>
public class IcecreamCone : IcecreamStackObject
{
}
