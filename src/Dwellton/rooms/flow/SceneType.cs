namespace Dwellton;

/// <summary>Which room a scene is; 0 names none.</summary>
public enum SceneType
{
    Exercise = 1,
    Music = 2,
    Puzzle = 3,
    Sandwich = 4,
    Vacuum = 5,
    IceCream = 6,
    CardMaking = 7,
    Gardening = 8,
}
