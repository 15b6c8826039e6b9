using Engine;

namespace Dwellton;

/// <summary>What one table slot serves: a few looks first, each once, then looks by weight.</summary>
[SerializedData]
public class SpawnCombo
{
    public Transform? SpawnPosition;
    public List<SandwichStackObjectConfig?> FirstConfigs = new();
    public SandwichStackObjectConfig?[] Configs = Array.Empty<SandwichStackObjectConfig?>();

    public float TotalWeight => WeightedPick.TotalWeight(Configs);
}
