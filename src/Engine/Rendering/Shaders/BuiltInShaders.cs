/*
 * Supplies the engine's stock shaders, each pairing a set of default property values with a blend
 * mode, a pixel mode or a vertex stage. Create yields one object per look. The vertex-colour and
 * texture shaders keep the inherited vertex stage and differ in blend and pixel mode, while the
 * other three compute vertex colours themselves. Those stages read material values through
 * property ids and write one shaded vertex per mesh position.
 */
using System.Numerics;

namespace Engine;

/// <summary>The shaders every world starts with.</summary>
internal static class BuiltInShaders
{
    /// <summary>
    /// These strings must match the names the shader constructors register, because the vertex
    /// stages look values up by id.
    /// </summary>
    public static readonly int TopColorId = Shader.PropertyToId("_TopColor");
    public static readonly int BottomColorId = Shader.PropertyToId("_BottomColor");
    public static readonly int ProgressId = Shader.PropertyToId("_Progress");

    /// <summary>
    /// Being an iterator, it builds new shader objects on each enumeration, and only as the caller
    /// advances.
    /// </summary>
    public static IEnumerable<Shader> Create()
    {
        yield return new VertexColorShader(ShaderNames.VertexColor, BlendMode.Alpha);
        yield return new VertexColorShader(ShaderNames.VertexColorOpaque, BlendMode.Opaque);
        yield return new TextureShader(ShaderNames.Texture, BlendMode.Alpha);
        yield return new TextureShader(ShaderNames.TextureOpaque, BlendMode.Opaque);
        yield return new TransparentColorShader();
        yield return new VerticalGradientShader();
        yield return new RampShader();
    }

    sealed class VertexColorShader : Shader
    {
        readonly BlendMode m_Blend;

        public VertexColorShader(string name, BlendMode blend) : base(name)
        {
            m_Blend = blend;
            AddColor(ColorProperty, Color.White);
        }

        public override BlendMode Blend => m_Blend;
        public override bool VertexDependsOnlyOnInputs => true;
    }

    sealed class TextureShader : Shader
    {
        readonly BlendMode m_Blend;

        public TextureShader(string name, BlendMode blend) : base(name)
        {
            m_Blend = blend;
            AddColor(ColorProperty, Color.White);
            AddTexture(MainTextureProperty);
        }

        public override PixelMode PixelMode => PixelMode.TextureTimesVertexColor;
        public override BlendMode Blend => m_Blend;
        public override bool VertexDependsOnlyOnInputs => true;
    }

    sealed class TransparentColorShader : Shader
    {
        public TransparentColorShader() : base(ShaderNames.TransparentColor) => AddColor(ColorProperty, Color.White);

        public override bool VertexDependsOnlyOnInputs => true;

        public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
        {
            // Read once, since one flat colour serves the whole mesh; the mesh's own vertex
            // colours are ignored.
            Color32 c = input.GetColor(ColorId);
            var m = input.LocalToWorld;
            var positions = input.Positions;
            for (int i = 0; i < positions.Length; i++)
                output[i] = new ShadedVertex(Vector3.Transform(positions[i], m), c, input.UvAt(i));
        }
    }

    sealed class VerticalGradientShader : Shader
    {
        public VerticalGradientShader() : base(ShaderNames.VerticalGradient)
        {
            AddColor(ColorProperty, Color.White);
            AddColor("_TopColor", Color.White);
            AddColor("_BottomColor", Color.Black);
        }

        /// <summary>
        /// Holds while Vertex reads just the mesh, matrix and property values. Reading time or
        /// texture pixels would break it, as ShadedVertexCache compares neither.
        /// </summary>
        public override bool VertexDependsOnlyOnInputs => true;

        public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
        {
            var top = input.GetColor(TopColorId);
            var bottom = input.GetColor(BottomColorId);
            var tint = input.GetColor(ColorId);
            float y0 = input.MeshBounds.Min.Y, height = input.MeshBounds.Size.Y;
            var m = input.LocalToWorld;
            var positions = input.Positions;
            for (int i = 0; i < positions.Length; i++)
            {
                // Uses the untransformed position, so the gradient turns with the object. With
                // bounds from -1 to 3, a vertex at 0 gets 0.25, a quarter of the way from bottom
                // to top. A flat mesh takes the bottom colour instead of dividing by zero.
                float t = height > 0f ? (positions[i].Y - y0) / height : 0f;
                Color vc = input.ColorAt(i);
                output[i] = new ShadedVertex(Vector3.Transform(positions[i], m), vc * tint * Color.Lerp(bottom, top, t), input.UvAt(i));
            }
        }
    }

    sealed class RampShader : Shader
    {
        public RampShader() : base(ShaderNames.Ramp)
        {
            AddColor(ColorProperty, Color.White);
            AddTexture(MainTextureProperty);
            AddFloat("_Progress", 0f);
        }

        public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
        {
            // One sample colours the whole mesh: progress picks the horizontal place, so 1.7 reads
            // the same as 1, at mid-height. Without a Texture2D, white leaves just the tint.
            var ramp = input.GetTexture(MainTextureId) is Texture2D t
                ? t.GetPixelBilinear(Math.Clamp(input.GetFloat(ProgressId), 0f, 1f), 0.5f)
                : Color.White;
            TransformAndTint(input, input.GetColor(ColorId) * ramp, output);
        }
    }
}
