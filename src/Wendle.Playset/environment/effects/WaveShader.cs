using System.Numerics;
using Engine;

namespace WendlePlayset.Effects;

/// <summary>
/// Ripples a flat mesh: each vertex rises and falls along x, by "_Amplitude" weighted by its height in the mesh, with
/// "_Wavelength" scene units per cycle and "_Phase" the cycle's offset. The foot stays put.
/// </summary>
public sealed class WaveShader : Shader
{
    public const string ShaderName = "WendlePlayset/Wave";

    static readonly int s_AmplitudeId = PropertyToId(ShaderWave.AmplitudeProperty);
    static readonly int s_WavelengthId = PropertyToId(ShaderWave.WavelengthProperty);
    static readonly int s_PhaseId = PropertyToId(ShaderWave.PhaseProperty);

    public WaveShader() : base(ShaderName)
    {
        AddColor(ColorProperty, Engine.Color.White);
        AddFloat(ShaderWave.AmplitudeProperty, 0f);
        AddFloat(ShaderWave.WavelengthProperty, 1f);
        AddFloat(ShaderWave.PhaseProperty, 0f);
    }

    public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
    {
        float amplitude = input.GetFloat(s_AmplitudeId);
        float wavelength = input.GetFloat(s_WavelengthId);
        float phase = input.GetFloat(s_PhaseId);
        var bounds = input.MeshBounds;
        float bottom = bounds.Min.Y, height = bounds.Size.Y;
        var tint = new Tint(input.GetColor(ColorId));
        var m = input.LocalToWorld;
        var positions = input.Positions;
        bool moving = amplitude != 0f && wavelength > 0f && height > 0f;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (moving)
            {
                float weight = (p.Y - bottom) / height;
                p.Y += amplitude * weight * MathF.Sin(2f * MathF.PI * (p.X / wavelength + phase));
            }
            output[i] = new ShadedVertex(Vector3.Transform(p, m), tint.Apply(input.ColorAt(i)), input.UvAt(i));
        }
    }
}
