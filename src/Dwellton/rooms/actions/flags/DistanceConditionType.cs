namespace Dwellton.FSM;

/// <summary>Which side of a distance a flag holds on.</summary>
public enum DistanceConditionType
{
    LessThan = 0,
    MoreThan = 1,
}
