namespace Engine;

/// <summary>What text does at the sides of its rect.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break between words (or inside a word longer than the rect) to stay inside.</summary>
    Wrap = 0,

    /// <summary>Lines run past the rect.</summary>
    Overflow = 1,
}
