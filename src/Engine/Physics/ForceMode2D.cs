namespace Engine;

/// <summary>How a force added to a 2D body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A force (or torque) integrated over the next fixed step.</summary>
    Force = 0,
    /// <summary>An instant change of momentum (or angular momentum).</summary>
    Impulse = 1,
}
