using System.Numerics;

namespace WendleDrawing;

/// <summary>A finger's smoothed speed in surface units per second.</summary>
public struct LineVelocity
{
    public float Average;
    public float Current;
    public float Max;
    public float Min;
    public Vector2 Position;
    public float Smoothing;

    /// <summary>Takes a new position; a time step of 0 or less (a paused clock) gives no speed sample.</summary>
    public void Update(Vector2 position, float deltaTime)
    {
        if (deltaTime > 0f)
        {
            Average = (1f - Smoothing) * Average + Smoothing * Current;
            Current = Vector2.Distance(Position, position) / deltaTime;
        }
        Position = position;
    }

    /// <summary>0 at or below <see cref="Min"/>, 1 at or above <see cref="Max"/>.</summary>
    public readonly float Factor => Max > Min ? Math.Clamp((Average - Min) / (Max - Min), 0f, 1f) : Average >= Max ? 1f : 0f;
}
