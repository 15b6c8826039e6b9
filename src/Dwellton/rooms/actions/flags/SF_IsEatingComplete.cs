namespace Dwellton.FSM;

/// <summary>Holds once the character fed by the feeding action has eaten.</summary>
public class SF_IsEatingComplete : StateFlag
{
    public bool IsComplete { get; set; }

    public override bool IsActive => IsComplete;

    public override void Initialize() => IsComplete = false;
}
