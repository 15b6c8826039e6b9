namespace Dwellton.Puppet;

/// <summary>A character that can be thrown: the nudge its body gets when it is.</summary>
public interface IThrower
{
    Nudge? ThrowNudge { get; }
}
