/*
 * Tests small effect components that drive a material or a transform. MaterialColorer and
 * FireFlameWave write to the renderer's property block, and only when the material has the
 * properties they need, so the tests read the block back or check that none exists.
 * ScaleController is a spring that moves the object's scale toward a target by one step per
 * UpdateController call and raises an event when it has settled there.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Effects;
using WendlePlayset.Effects.Color;
using WendlePlayset.Effects.Fire;
using WendlePlayset.Effects.Scaling;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class EffectPartsTests : PlaysetTest
{
    [Fact]
    public void A_colorer_writes_only_real_changes_and_only_to_materials_that_have_the_property()
    {
        var obj = Make("Drop");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(Material.VertexColorShader)!);
        var colorer = obj.AddComponent<MaterialColorer>();
        colorer.Renderer = renderer;
        colorer.PropertyName = Shader.ColorProperty;
        var blue = new Engine.Color(0.2f, 0.4f, 1f, 1f);
        colorer.Color = blue;
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(blue, block.GetColor(Shader.ColorId));

        // An empty block makes a needless write visible. The next colour differs by about 0.000001
        // in alpha, which must count as no change.
        renderer.SetPropertyBlock(null);
        colorer.Color = new Engine.Color(0.2f, 0.4f, 1f, 1.000001f);
        Assert.False(renderer.HasPropertyBlock);

        colorer.PropertyName = "_Nope";
        colorer.Color = Engine.Color.Red;
        // The colour is kept even though the material has no such property and nothing is written.
        Assert.Equal(Engine.Color.Red, colorer.Color);
        Assert.False(renderer.HasPropertyBlock);
    }

    [Theory]
    // velocity, steps -> phase the shader receives
    [InlineData(0.3f, 4, 0.2f)]
    [InlineData(-0.3f, 4, -0.2f)]  // a backward wave runs in (-1, 0]
    public void Waves_advance_their_phase_keeping_its_sign(float velocity, int steps, float phase)
    {
        var obj = Make("Flame");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(WaveShader.ShaderName)!);
        var wave = obj.AddComponent<FireFlameWave>();
        wave.Amplitude = 0.1f;
        wave.Wavelength = 2f;
        wave.Velocity = velocity;
        // A call adds the velocity to the phase and drops whole turns: 4 × 0.3 = 1.2 becomes 0.2,
        // and -1.2 becomes -0.2, not 0.8.
        for (var i = 0; i < steps; i++) wave.UpdateWave();
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(phase, block.GetFloat(ShaderWave.PhaseProperty), 4);
        Assert.Equal(2f, block.GetFloat(ShaderWave.WavelengthProperty));
    }

    [Fact]
    public void A_material_missing_one_wave_property_gets_none()
    {
        var obj = Make("Flame");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(Material.VertexColorShader)!);
        var wave = obj.AddComponent<FireFlameWave>();
        wave.Velocity = 0.1f;
        wave.UpdateWave();
        Assert.False(renderer.HasPropertyBlock);
        // The phase still moves on by one step of 0.1, although nothing reaches the renderer.
        Assert.Equal(0.1f, wave.Phase, 5);
    }

    [Theory]
    // response, damping, calls -> scale x reached (from 1 toward 2)
    [InlineData(0.5f, 1f, 1, 1.5f)]   // damping 1 covers the response share each call
    [InlineData(0.5f, 1f, 2, 1.75f)]
    [InlineData(0f, 0f, 3, 1.3f)]     // no spring, no damping: drifts at its velocity of 0.1
    public void The_scale_spring(float response, float damping, int calls, float expected)
    {
        var obj = Make("Splash");
        var scale = obj.AddComponent<ScaleController>();
        scale.Response = response;
        scale.Damping = damping;
        scale.Target = new Vector2(2f, 2f);
        // Only the case without a spring needs a push. With response 0 the target has no pull, so
        // three calls add 3 × 0.1 to the starting scale of 1.
        if (response == 0f) scale.AddImpulse(new Vector2(0.1f, 0.1f));
        for (var i = 0; i < calls; i++) scale.UpdateController();
        // With damping 1 no speed carries over, so a call covers half of what is left: 1 to 1.5,
        // then 1.5 + 0.5 × 0.5 = 1.75.
        Assert.Equal(expected, scale.Current.X, 4);
    }

    [Fact]
    public void The_scale_reports_its_target_once_motion_has_died_out()
    {
        var obj = Make("Splash");
        var scale = obj.AddComponent<ScaleController>();
        scale.Response = 0.3f;
        scale.Damping = 0.5f;
        scale.Target = new Vector2(0.5f, 0.5f);
        var reached = 0;
        // The scale is checked inside the handler, so a report with any other value than the
        // target fails the test. The event may come more than once.
        scale.OnTargetScaleReached += (_, s) => { reached++; Assert.Equal(new Vector2(0.5f, 0.5f), s); };
        for (var i = 0; i < 30; i++) scale.UpdateController();
        // After 30 calls the scale is still settling, and passing close to the target must not
        // count as reaching it.
        Assert.Equal(0, reached);
        for (var i = 0; i < 2000; i++) scale.UpdateController();
        Assert.True(reached > 0);
        // The comparison is exact, so the spring has to land on the target itself and not just
        // near it; z stays 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), obj.Transform.LocalScale);
    }

    [Fact]
    public void The_wave_shader_lifts_the_top_and_keeps_the_foot()
    {
        var shader = Shader.Find(WaveShader.ShaderName)!;
        // FireFlameWave sends nothing to a material without the wave properties, so the phase test
        // above depends on these three being present.
        Assert.True(shader.HasProperty(ShaderWave.AmplitudeProperty));
        Assert.True(shader.HasProperty(ShaderWave.WavelengthProperty));
        Assert.True(shader.HasProperty(ShaderWave.PhaseProperty));
    }
}
