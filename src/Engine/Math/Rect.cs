using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Axis-aligned 2D rectangle from a corner (X, Y) and a size. The edges are settable one by one.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect Zero => default;

    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax)
        => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public void Set(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set { X = value.X; Y = value.Y; }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    /// <summary>Setting it moves the rectangle and keeps the size.</summary>
    public Vector2 Center
    {
        readonly get => new(X + Width * 0.5f, Y + Height * 0.5f);
        set { X = value.X - Width * 0.5f; Y = value.Y - Height * 0.5f; }
    }

    /// <summary>Setting a minimum edge keeps the opposite edge where it was.</summary>
    public float XMin
    {
        readonly get => X;
        set { float xMax = XMax; X = value; Width = xMax - value; }
    }

    public float YMin
    {
        readonly get => Y;
        set { float yMax = YMax; Y = value; Height = yMax - value; }
    }

    public float XMax
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    public float YMax
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        set { XMin = value.X; YMin = value.Y; }
    }

    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set { XMax = value.X; YMax = value.Y; }
    }

    /// <summary>Inside, or on the minimum edges; the maximum edges are outside.</summary>
    public readonly bool Contains(Vector2 point)
        => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>Tests x and y only.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>With allowInverse a rectangle of negative width or height counts as its mirror image.</summary>
    public readonly bool Contains(Vector3 point, bool allowInverse)
        => allowInverse ? Upright(this).Contains(point) : Contains(point);

    /// <summary>Whether the insides share area; rectangles that only touch do not overlap.</summary>
    public readonly bool Overlaps(Rect other)
        => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public readonly bool Overlaps(Rect other, bool allowInverse)
        => allowInverse ? Upright(this).Overlaps(Upright(other)) : Overlaps(other);

    static Rect Upright(Rect r)
    {
        if (r.Width < 0f) { r.X += r.Width; r.Width = -r.Width; }
        if (r.Height < 0f) { r.Y += r.Height; r.Height = -r.Height; }
        return r;
    }

    /// <summary>The point at normalized (0..1, clamped) coordinates inside the rectangle.</summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized)
        => new(EngineMath.Lerp(rect.X, rect.X + rect.Width, normalized.X), EngineMath.Lerp(rect.Y, rect.Y + rect.Height, normalized.Y));

    /// <summary>The normalized (0..1, clamped) coordinates of a point relative to the rectangle.</summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point)
        => new(EngineMath.InverseLerp(rect.X, rect.X + rect.Width, point.X), EngineMath.InverseLerp(rect.Y, rect.Y + rect.Height, point.Y));

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public readonly bool Equals(Rect other)
        => X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");
}
