namespace Engine;

/// <summary>The axis along which a 2D capsule is long; its ends are rounded across the other axis.</summary>
public enum CapsuleDirection2D
{
    Vertical = 0,
    Horizontal = 1,
}
