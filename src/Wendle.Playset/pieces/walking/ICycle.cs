namespace WendlePlayset.Walking;

/// <summary>A gait part driven by a phase in [0, 1).</summary>
public interface ICycle
{
    float Phase { get; set; }
}
