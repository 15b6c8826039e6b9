namespace Engine;

/// <summary>How carefully a moving 2D body is kept from passing through others between steps.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>Shapes are tested where each step leaves them; a very fast body can pass through thin ones.</summary>
    Discrete = 0,
    /// <summary>The path between steps is swept, so fast bodies stop at what they would cross.</summary>
    Continuous = 1,
}
