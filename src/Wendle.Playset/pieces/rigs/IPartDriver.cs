namespace WendlePlayset.Rigs;

/// <summary>One per-frame step of a rig; higher priorities run first.</summary>
public interface IPartDriver
{
    int DriverPriority { get; }

    void UpdateDriver();
}
