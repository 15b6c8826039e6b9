namespace Dwellton.Motion2D;

/// <summary>An object that moves with a Moveable.</summary>
public interface IMoveable
{
    Moveable? Moveable { get; }
}
