namespace Dwellton.FSM;

/// <summary>False from its state's entry until its first frame update, then true.</summary>
public class SF_IsNextFrame : StateFlag
{
    public bool IsNextFrame { get; private set; }

    public override bool IsActive => IsNextFrame;

    protected override void OnEnable() => IsNextFrame = false;

    protected override void OnUpdate() => IsNextFrame = true;
}
