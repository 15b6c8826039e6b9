namespace Engine;

/// <summary>How an <see cref="AnimationCurve"/> continues before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Hold the end key's value.</summary>
    Clamp,
    /// <summary>Repeat the curve from its start.</summary>
    Loop,
    /// <summary>Run the curve forwards, then backwards, and so on.</summary>
    PingPong,
}
