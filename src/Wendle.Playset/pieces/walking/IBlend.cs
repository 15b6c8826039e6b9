namespace WendlePlayset.Walking;

/// <summary>A gait part faded between its rest pose (0) and its full motion (1).</summary>
public interface IBlend
{
    float Blend { get; set; }
}
