namespace Dwellton.Motion2D;

/// <summary>A spring's two settings.</summary>
public interface ISpring
{
    float Stiffness { get; set; }
    float Damping { get; set; }
}
