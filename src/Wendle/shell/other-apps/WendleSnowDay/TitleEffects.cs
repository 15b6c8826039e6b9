namespace WendleSnowDay;

/// <summary>The title's sky ramp.</summary>
public sealed class Gradient : WendleUtils.SkyGradient
{
}
