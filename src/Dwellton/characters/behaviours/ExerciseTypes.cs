/*
 * Names the exercises and prop variants as plain enums with explicit values, plus an interface
 * through which a variant can be read or set.
 */
namespace Dwellton.Puppet.Exercise;

public enum ExerciseType
{
    Unknown = 0,
    Dumbbell = 1,
    HulaHoop = 2,
    BalanceBlock = 3,
    HopperBall = 4,
    Barbell = 5,
}

public enum ExercisePropType
{
    Standard = 0,
    Special1 = 1,
    Special2 = 2,
    Special3 = 3,
    Special4 = 4,
    Special5 = 5,
}

/// <summary>Something carrying one of the exercise prop variants.</summary>
public interface IExercisePropType
{
    ExercisePropType ExercisePropType { get; set; }
}
