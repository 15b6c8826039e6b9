using System.Numerics;
using Engine;

namespace WendlePlayset.Panning;

/// <summary>
/// How far the scene reaches left and right of the start view, and how far the pan body may be pulled past a
/// margin. The pan body moves opposite to the view, so the margins swap sides and signs as body limits.
/// </summary>
public class PanBounds : Behaviour
{
    [Serialized] float m_MarginLeft;
    [Serialized] float m_MarginRight;
    [Serialized] float m_BleedLimit;

    /// <summary>The left-most position of the pan body.</summary>
    public Vector2 MarginLeft => new(-m_MarginRight, 0f);

    /// <summary>The right-most position of the pan body.</summary>
    public Vector2 MarginRight => new(-m_MarginLeft, 0f);

    /// <summary>How far the scene reaches left of the start view (0 or less).</summary>
    public float LeftReach => m_MarginLeft;

    /// <summary>How far the scene reaches right of the start view (0 or more).</summary>
    public float RightReach => m_MarginRight;

    public float BleedLimit => m_BleedLimit;

    /// <summary>Authoring setter for content builders.</summary>
    public void Configure(float marginLeft, float marginRight, float bleedLimit)
    {
        m_MarginLeft = marginLeft;
        m_MarginRight = marginRight;
        m_BleedLimit = bleedLimit;
    }

    /// <summary>How far a pan body position lies past a margin; it keeps the point's y.</summary>
    public Vector2 GetBleed(Vector2 point)
    {
        if ((point - MarginRight).X > 0f) return point - MarginRight;
        if ((point - MarginLeft).X < 0f) return point - MarginLeft;
        return Vector2.Zero;
    }

    /// <summary>The part of the bleed beyond the bleed limit.</summary>
    public Vector2 GetOverbleed(Vector2 point)
    {
        var bleed = GetBleed(point);
        return bleed - ClampLength(bleed, m_BleedLimit);
    }

    /// <summary>How much further the point may go past its margin before it reaches the bleed limit.</summary>
    public Vector2 GetBleedRemaining(Vector2 point)
    {
        var bleed = GetBleed(point);
        if (bleed.IsZero()) return Vector2.Zero;
        return Vector2.Normalize(bleed) * m_BleedLimit - bleed;
    }

    internal static Vector2 ClampLength(Vector2 v, float max)
    {
        var sqr = v.LengthSquared();
        if (sqr <= max * max || sqr == 0f) return v;
        return v * (max / MathF.Sqrt(sqr));
    }
}
