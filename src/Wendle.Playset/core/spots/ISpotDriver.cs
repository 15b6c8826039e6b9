namespace WendlePlayset.Spots;

/// <summary>A spot behaviour updated once per frame by the spot manager, highest priority first.</summary>
public interface ISpotDriver
{
    int DriverPriority { get; }

    void UpdateDriver();
}
