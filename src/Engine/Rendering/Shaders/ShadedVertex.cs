using System.Numerics;

namespace Engine;

/// <summary>One vertex as a shader's vertex stage leaves it: a scene-space position, a colour and a uv.</summary>
public struct ShadedVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv;

    public ShadedVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }

    public override readonly string ToString() => $"{Position} {Color} {Uv}";
}
