/*
 * Colours a renderer with a top and bottom colour picked from a list of pairs. Each frame OnUpdate
 * turns the progress into a position in the list, blends the two neighbouring pairs and sends the
 * result through a property block, so the material itself is not changed.
 */
using Engine;

namespace WendlePirates;

/// <summary>A sky between pairs of top and bottom colours: the progress walks from the first pair to the last.</summary>
public sealed class Gradient : Behaviour
{
    [SerializedData]
    public struct Pair
    {
        public Color m_TopColor;
        public Color m_BottomColor;

        public Pair(Color top, Color bottom)
        {
            m_TopColor = top;
            m_BottomColor = bottom;
        }
    }

    static readonly int s_TopColor = Shader.PropertyToId("_TopColor");
    static readonly int s_BottomColor = Shader.PropertyToId("_BottomColor");

    MaterialPropertyBlock? m_Block;
    Renderer? m_Renderer;
    [Serialized] float m_Interval = 0.5f;
    [Serialized] List<Pair> m_Pairs = new();

    public float Progress { get => m_Interval; set => m_Interval = Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// Null becomes an empty list, since OnUpdate reads the count without a check.
    /// </summary>
    public List<Pair> Pairs { get => m_Pairs; set => m_Pairs = value ?? new List<Pair>(); }

    protected override void OnUpdate()
    {
        m_Block ??= new MaterialPropertyBlock();
        if (!m_Renderer.Exists()) m_Renderer = GetComponent<Renderer>();
        Color top, bottom;
        int n = m_Pairs.Count;
        // No pairs gives black over white; a single pair is shown as it is at any progress.
        if (n == 0) (top, bottom) = (Color.Black, Color.White);
        else if (n == 1) (top, bottom) = (m_Pairs[0].m_TopColor, m_Pairs[0].m_BottomColor);
        else
        {
            // Spreads the progress over the gaps between pairs: with 3 pairs, 0.75 gives x = 1.5,
            // halfway between pairs 1 and 2. Progress 1 gives x = 2, so both indexes stay on the
            // last pair.
            float x = Math.Clamp(m_Interval, 0f, 1f) * (n - 1);
            int i = (int)MathF.Floor(x), j = (int)MathF.Ceiling(x);
            // The small term makes a whole-number x show pair i exactly (t = 1 with i = j).
            float t = (x - i + 0.0001f) / (j - i + 0.0001f);
            top = Color.Lerp(m_Pairs[i].m_TopColor, m_Pairs[j].m_TopColor, t);
            bottom = Color.Lerp(m_Pairs[i].m_BottomColor, m_Pairs[j].m_BottomColor, t);
        }
        m_Block.SetColor(s_TopColor, top);
        m_Block.SetColor(s_BottomColor, bottom);
        m_Renderer?.SetPropertyBlock(m_Block);
    }
}
