namespace Dwellton.Exercise;

/// <summary>Counts one station's repetitions down from a maximum.</summary>
public interface IRepCounter
{
    int RepCount { get; }

    int MaxRepCount { get; }

    void IncrementRepCount();

    void ResetRepCount();

    event Action<IRepCounter, int, int>? OnRepCountChanged;
}
