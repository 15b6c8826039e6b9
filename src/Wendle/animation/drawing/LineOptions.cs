using Engine;

namespace WendleDrawing;

/// <summary>How a line stroke is weighted by speed and feathered, in surface units.</summary>
[SerializedData]
public struct LineOptions
{
    public float Overdraw;
    public float VelocityMax;
    public float VelocityMin;
    public float VelocitySmoothing;
    public float WeightMax;
    public float WeightMin;

    public static LineOptions Default => new()
    {
        Overdraw = 0.01f,
        VelocityMax = 150f,
        VelocityMin = 10f,
        VelocitySmoothing = 0.2f,
        WeightMax = 0.2f,
        WeightMin = 0.1f,
    };

    public void Reset() => this = Default;
}
