namespace Dwellton.Motion2D;

/// <summary>An object that squashes and stretches through a Stretchable.</summary>
public interface IStretchable
{
    Stretchable? Stretchable { get; }
}
