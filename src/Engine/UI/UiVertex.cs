using System.Numerics;

namespace Engine;

/// <summary>One vertex a UI graphic emits: a position in the graphic's own space, a colour and a texture coordinate.</summary>
public struct UiVertex : IEquatable<UiVertex>
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }

    public static UiVertex Simple => new(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);

    public readonly bool Equals(UiVertex other) => Position == other.Position && Color == other.Color && Uv == other.Uv;

    public override readonly bool Equals(object? obj) => obj is UiVertex v && Equals(v);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Color, Uv);

    public static bool operator ==(UiVertex a, UiVertex b) => a.Equals(b);

    public static bool operator !=(UiVertex a, UiVertex b) => !a.Equals(b);
}
