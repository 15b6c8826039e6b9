namespace WendlePlayset.Core;

/// <summary>An item that moves as a 2D body.</summary>
public interface IMoveable
{
    Moveable? Moveable { get; }
}
