using System.Numerics;

namespace Engine;

/// <summary>One finger as the platform reports it this frame. Pixels, origin bottom left.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1, float DeltaTime = 0f);
