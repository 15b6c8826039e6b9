namespace Dwellton.Puppet;

/// <summary>A character's per-frame work item, run by its rig driver in descending priority.</summary>
public interface IPuppetDriver
{
    /// <summary>Larger runs earlier; read only while the item is being inserted.</summary>
    int DriverPriority { get; }

    void UpdateDriver();
}
