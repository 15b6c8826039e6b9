/*
 * Checks what ParticleSystemRenderer puts into each camera's draw list after a frame. A test
 * places a camera, obtains a system from Burst or NewSystem, steps the host and reads
 * Graphics.LastFrame for that camera. The vertices found there are compared with the system's live
 * particles, both brought to world space. Stepping must come before reading, because the list
 * shows the frame last drawn.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Particles;

public class ParticleDrawingTests : ParticleTest
{
    static Camera NewCamera(string name, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return obj.AddComponent<Camera>();
    }

    /// <summary>A world-space system of still, unit-size particles with mixed colours, bursting <paramref name="count"/> at its start.</summary>
    static (ParticleSystem System, ParticleSystemRenderer Renderer) Burst(int count, float lifetime = 1f)
    {
        // NewSystem sets the emission rate and start speed to zero, so the burst is the sole
        // source of particles and they stay where they were born.
        var ps = NewSystem(lifetime: lifetime);
        ps.Main.StartSize = 1f;
        ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0f, 0f, 0.25f), new Color(0f, 0.5f, 1f, 1f));
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 2f;
        ps.Emission.SetBursts(new ParticleBurst(0f, count));
        var renderer = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        // Play only arms the burst; the particles appear in the caller's next Host.Step, so a
        // caller can still change the shape before that.
        ps.Play();
        return (ps, renderer);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(300)]
    public void A_burst_draws_one_quad_per_particle_in_the_particles_colours(int count)
    {
        var cam = NewCamera("cam", new Vector3(0, 0, -10), Quaternion.Identity);
        var (ps, renderer) = Burst(count);

        Host.Step();

        Assert.Equal(count, ps.ParticleCount);
        var list = Graphics.LastFrame!.For(cam)!;
        var item = Assert.Single(list.Items.ToArray());
        Assert.Same(renderer, item.Renderer);
        Assert.Same(ParticleSystemRenderer.DefaultMaterial, item.Material);
        Assert.Equal(PixelMode.TextureTimesVertexColor, item.PixelMode);
        Assert.Equal(BlendMode.Alpha, item.Blend);
        Assert.Same(ParticleSystemRenderer.DefaultMaterial.MainTexture, item.Texture);
        // A quad is two triangles over four shared corners: 7 particles give 42 indices and 28
        // vertices.
        Assert.Equal(6 * count, list.IndicesOf(item).Length);
        var vertices = list.VerticesOf(item);
        Assert.Equal(4 * count, vertices.Length);
        // The loop pairs quad i with live particle i, so it also requires the renderer to keep the
        // order of LiveParticles.
        var particles = ps.LiveParticles;
        for (int i = 0; i < count; i++)
        {
            Color32 expected = particles[i].Color;
            var centre = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                Assert.Equal(expected, vertices[4 * i + k].Color);
                // The average of the four corners is the quad's centre, whatever way the quad
                // faces.
                centre += vertices[4 * i + k].Position / 4f;
            }
            Assert.True(Vector3.Distance(ScenePosition(ps, i), centre) < 1e-4f, $"quad {i} is centred at {centre}");
        }
        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void Nothing_is_drawn_before_the_first_particle_or_after_the_last_dies()
    {
        var cam = NewCamera("cam", new Vector3(0, 0, -10), Quaternion.Identity);
        var ps = NewSystem(lifetime: 0.5f);
        var renderer = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        Host.Step();
        Assert.Equal(0, Graphics.LastFrame!.For(cam)!.Count);
        Assert.False(renderer.IsVisible);
        Assert.Equal(Vector3.Zero, renderer.Bounds.Size);

        ps.Emit(3);
        Host.Step();
        // Three particles with four vertices each.
        Assert.Equal(12, Graphics.LastFrame!.For(cam)!.VertexCount);

        // Sixty frames are one second, twice the lifetime of 0.5 s.
        Host.Step(60);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, Graphics.LastFrame!.For(cam)!.Count);
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void Each_camera_sees_the_quads_facing_it_and_the_bounds_follow_the_particles_not_the_object()
    {
        var front = NewCamera("front", new Vector3(0, 0, -10), Quaternion.Identity);
        var back = NewCamera("back", new Vector3(0, 0, 10), VectorMath.QuaternionEuler(0f, 180f, 0f));
        var (ps, renderer) = Burst(1, lifetime: 10f);
        // Still takes effect, as the burst has not fired yet, and puts the single particle at the
        // origin.
        ps.Shape.Enabled = false;
        Host.Step();
        // World-space particles stay behind when the object leaves; the renderer is still drawn where they are.
        ps.Transform.Position = new Vector3(500, 0, 0);
        Host.Step();

        var bounds = renderer.Bounds;
        // The particle is at the origin and the object at x = 500, so bounds built from the
        // object's position would fail both checks.
        Assert.True(bounds.Contains(ScenePosition(ps, 0)));
        Assert.False(bounds.Contains(ps.Transform.Position));
        foreach (var cam in new[] { front, back })
        {
            var list = Graphics.LastFrame!.For(cam)!;
            var quad = list.VerticesOf(Assert.Single(list.Items.ToArray()));
            // Bottom-left to bottom-right runs along the camera's right.
            var right = Vector3.Normalize(quad[1].Position - quad[0].Position);
            // The cameras look in opposite directions and their right vectors are opposed, so one
            // shared set of vertices could not pass for both.
            Assert.True(Vector3.Distance(cam.Transform.Right, right) < 1e-4f, $"{cam.Name}: right is {right}");
        }
    }

    [Fact]
    public void A_material_of_its_own_replaces_the_default_look()
    {
        var cam = NewCamera("cam", new Vector3(0, 0, -10), Quaternion.Identity);
        var (_, renderer) = Burst(2);
        var flat = new Material(ShaderNames.VertexColor);
        renderer.SharedMaterial = flat;
        Host.Step();
        Assert.Same(flat, Graphics.LastFrame!.For(cam)![0].Material);
        // The flat material was given no texture, and the default disc must not be filled in for
        // it.
        Assert.Null(Graphics.LastFrame!.For(cam)![0].Texture);
    }

    [Fact]
    public void The_default_texture_is_a_soft_white_disc()
    {
        var texture = (Texture2D)ParticleSystemRenderer.DefaultMaterial.MainTexture!;
        int n = texture.Width;
        Assert.Equal(n, texture.Height);
        // With an even width, pixel n / 2 lies half a pixel off the true centre, so its alpha may
        // fall a little short of 255.
        Assert.Equal(255, texture.GetPixel32(n / 2, n / 2).A, 10f);
        // The corner lies well outside the disc and must be exactly clear, while the middle of the
        // left edge touches the rim and gets a tolerance.
        Assert.Equal(0, texture.GetPixel32(0, 0).A);
        Assert.Equal(0, texture.GetPixel32(0, n / 2).A, 10f);
        var quarter = texture.GetPixel32(n / 4, n / 2);
        // Halfway between rim and centre the alpha must be partial; a hard-edged disc would give
        // 255 here.
        Assert.InRange((int)quarter.A, 40, 215);
        // Colour stays full white where alpha is partial, so the fade is carried by alpha alone.
        Assert.Equal((255, 255, 255), (quarter.R, quarter.G, quarter.B));
        // Alpha never rises going out from the centre.
        for (int x = n / 2; x < n - 1; x++) Assert.True(texture.GetPixel32(x + 1, n / 2).A <= texture.GetPixel32(x, n / 2).A);
    }
}
