namespace Dwellton.Utils;

/// <summary>Where a mover's goal and position live: the scene, or the moved transform's parent (its local position).</summary>
public enum MoverSpace
{
    Scene = 0,
    Self = 1,
}
