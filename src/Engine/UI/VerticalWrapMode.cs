namespace Engine;

/// <summary>What text does at the top and bottom of its rect.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly inside are left out.</summary>
    Truncate = 0,

    /// <summary>Lines run past the rect.</summary>
    Overflow = 1,
}
