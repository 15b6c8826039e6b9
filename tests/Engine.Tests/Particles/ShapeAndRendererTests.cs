/*
 * Checks where particles are born and which way they head for each emitter shape, and what quads
 * the renderer builds from them. Each test takes a system from NewSystem, inherited from
 * ParticleTest, sets its Shape or Main values, calls Emit directly and reads the result without
 * stepping the host, so positions are those at birth. Births are random within a shape, so the
 * shape tests check every particle against limits with a small tolerance. The renderer test
 * switches the shape off so that the quad's corners can be compared exactly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Particles;

public class ShapeAndRendererTests : ParticleTest
{
    /// <summary>
    /// Each row holds a shape, a radius thickness and a condition that every emitted particle must
    /// meet. Thickness 0 keeps births on the rim or surface, while 1 fills the whole area. The test
    /// emits at speed 1, so Velocity is a unit vector: its dot product with the outward direction
    /// is 1 when heading straight out, and its Z for a cone is the cosine of the lean, about 0.866
    /// at 30 degrees.
    /// </summary>
    public static TheoryData<ParticleShapeType, float, Func<Particle, bool>> Shapes => new()
    {
        // A circle's rim at radius 2 in the xy plane, heading straight out.
        { ParticleShapeType.Circle, 0f, p => Near(p.Position.Length(), 2f) && Near(p.Position.Z, 0f)
            && Near(Vector3.Dot(Vector3.Normalize(p.Position), p.Velocity), 1f) },
        // Anywhere inside the disc.
        { ParticleShapeType.Circle, 1f, p => p.Position.Length() <= 2.0001f && Near(p.Position.Z, 0f) },
        // A sphere's surface, heading out.
        { ParticleShapeType.Sphere, 0f, p => Near(p.Position.Length(), 2f) && Near(Vector3.Dot(Vector3.Normalize(p.Position), p.Velocity), 1f) },
        { ParticleShapeType.Hemisphere, 0f, p => Near(p.Position.Length(), 2f) && p.Position.Z >= 0f },
        // The cone of 30 degrees: from its base disc, never wider than its angle.
        { ParticleShapeType.Cone, 1f, p => Near(p.Position.Z, 0f) && p.Position.Length() <= 2.0001f
            && p.Velocity.Z >= MathF.Cos(30f * EngineMath.Deg2Rad) - 1e-4f },
        // The cone's rim particles lean out at the full angle.
        { ParticleShapeType.Cone, 0f, p => Near(p.Velocity.Z, MathF.Cos(30f * EngineMath.Deg2Rad)) },
        // A box of the shape's scale (4 x 2 x 1), heading along +z.
        { ParticleShapeType.Box, 1f, p => MathF.Abs(p.Position.X) <= 2f && MathF.Abs(p.Position.Y) <= 1f
            && MathF.Abs(p.Position.Z) <= 0.5f && Near(p.Velocity.Z, 1f) },
        // An edge along x from -2 to 2, heading along +y.
        { ParticleShapeType.Edge, 1f, p => MathF.Abs(p.Position.X) <= 2f && Near(p.Position.Y, 0f) && Near(p.Velocity.Y, 1f) },
    };

    /// <summary>
    /// NaN compares as false, so a particle at the exact centre, whose normalized position is NaN,
    /// fails the rows that check an outward heading.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_emits_from_its_area_in_its_direction(ParticleShapeType type, float thickness, Func<Particle, bool> fits)
    {
        var ps = NewSystem(lifetime: 10f, speed: 1f);
        ps.Shape.ShapeType = type;
        ps.Shape.Radius = 2f;
        ps.Shape.RadiusThickness = thickness;
        ps.Shape.Angle = 30f;
        // Halving 4, 2 and 1 gives the limits 2, 1 and 0.5 in the box row; the other rows take
        // their limits from the radius of 2.
        if (type == ParticleShapeType.Box) ps.Shape.Scale = new Vector3(4f, 2f, 1f);
        ps.Emit(200);
        foreach (var p in ps.LiveParticles) Assert.True(fits(p), $"{p.Position} heading {p.Velocity}");
        // Spread out, not all in one place.
        var first = ps.LiveParticles[0].Position;
        Assert.Contains(ps.LiveParticles.ToArray(), p => Vector3.Distance(p.Position, first) > 0.5f);
    }

    [Fact]
    public void A_half_arc_keeps_a_circle_on_the_upper_side()
    {
        var ps = NewSystem(lifetime: 10f, speed: 1f);
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Arc = 180f;
        ps.Emit(100);
        // Within half a turn the sine is never negative; the slack only covers rounding at the two
        // ends of the arc.
        foreach (var p in ps.LiveParticles) Assert.True(p.Position.Y >= -1e-5f);
    }

    [Theory]
    [InlineData(ParticleMeshShapeMode.Vertex)]
    [InlineData(ParticleMeshShapeMode.Edge)]
    [InlineData(ParticleMeshShapeMode.Triangle)]
    public void A_mesh_shape_emits_from_its_vertices_edges_or_triangles(ParticleMeshShapeMode mode)
    {
        // Two triangles: a large one on the right and a tiny one far left, so triangles are picked by area.
        var vertices = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(0, 4, 0),
            new Vector3(-10, 0, 0), new Vector3(-9.9f, 0, 0), new Vector3(-10, 0.1f, 0) };
        var ps = NewSystem(lifetime: 10f, speed: 1f);
        ps.Shape.ShapeType = ParticleShapeType.Mesh;
        ps.Shape.MeshShapeMode = mode;
        ps.Shape.SetMesh(vertices, new[] { 0, 1, 2, 3, 4, 5 });
        ps.Emit(300);
        int far = 0;
        foreach (var p in ps.LiveParticles)
        {
            Assert.Equal(0f, p.Position.Z, 5);
            Assert.Equal(1f, p.Velocity.Z, 4); // counter-clockwise triangles face +z
            // The large triangle has its right angle at the origin and legs of 4, so its inside is
            // x and y not negative and x + y at most 4.
            bool inBig = p.Position.X >= -1e-4f && p.Position.Y >= -1e-4f && p.Position.X + p.Position.Y <= 4.0001f;
            // X alone is enough here, because nothing else lies between -10 and -9.9.
            bool inSmall = p.Position.X <= -9.9f + 1e-4f && p.Position.X >= -10.0001f;
            Assert.True(inBig || inSmall, p.Position.ToString());
            if (inSmall) far++;
            // The comparison is exact, so a vertex birth must use the vertex position unchanged.
            if (mode == ParticleMeshShapeMode.Vertex) Assert.Contains(p.Position, vertices);
            if (mode == ParticleMeshShapeMode.Edge && inBig)
                Assert.True(Near(p.Position.X, 0f) || Near(p.Position.Y, 0f) || Near(p.Position.X + p.Position.Y, 4f), p.Position.ToString());
        }
        // Three of the six vertices are far left, so about 150 of 300 births are expected there.
        // By area the small triangle has 0.005 against 8, which gives about 0.2 expected births,
        // so a limit of 5 leaves ample room for chance.
        if (mode == ParticleMeshShapeMode.Vertex) Assert.InRange(far, 100, 200); // half the vertices
        else Assert.InRange(far, 0, 5); // a thousandth of the area
    }

    [Fact]
    public void A_mesh_shape_rejects_bad_triangles()
    {
        var ps = NewSystem();
        var ex = Assert.Throws<ArgumentException>(() => ps.Shape.SetMesh(new Vector3[2], new[] { 0, 1, 2 }));
        Assert.Contains("Triangle index 2 is outside the 2 vertices.", ex.Message);
        // Both indices point at existing vertices here; the count is refused because it is not a
        // multiple of three.
        Assert.Throws<ArgumentException>(() => ps.Shape.SetMesh(new Vector3[3], new[] { 0, 1 }));
    }

    [Fact]
    public void The_shape_has_its_own_placement_and_random_direction_spreads_headings()
    {
        var ps = NewSystem(lifetime: 10f, speed: 1f);
        ps.Shape.ShapeType = ParticleShapeType.Edge;
        // With radius 0 the edge shrinks to a point, so the particle is born exactly at the
        // shape's position.
        ps.Shape.Radius = 0f;
        ps.Shape.Position = new Vector3(0f, 3f, 0f);
        ps.Shape.Rotation = new Vector3(0f, 0f, -90f); // +y turns to +x
        ps.Emit(1);
        Assert.Equal(new Vector3(0f, 3f, 0f), ps.LiveParticles[0].Position);
        Assert.Equal(1f, ps.LiveParticles[0].Velocity.X, 5);

        // The first particle must go, so that the check below sees only new ones. Without random
        // direction each would head along +x, so a single negative X proves the spread, and 50
        // births make one very likely.
        ps.Clear();
        ps.Shape.RandomDirectionAmount = 1f;
        ps.Emit(50);
        Assert.Contains(ps.LiveParticles.ToArray(), p => p.Velocity.X < 0f);
    }

    [Fact]
    public void The_renderer_builds_one_camera_facing_quad_per_particle()
    {
        var ps = NewSystem(lifetime: 10f);
        ps.Shape.Enabled = false;
        ps.Main.StartSize = 2f;
        ps.Main.StartColor = new Color(1f, 0f, 0f, 0.5f);
        // In local space the transform's position has to be added when the quad is built. Size 2
        // reaches 1 each way from (1, 2, 3), so x runs from 0 to 2 and y from 1 to 3.
        ps.Main.SimulationSpace = ParticleSimulationSpace.Local;
        ps.Transform.Position = new Vector3(1f, 2f, 3f);
        var renderer = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        ps.Emit(1);

        renderer.BuildMesh();
        Assert.Equal(4, renderer.VertexCount);
        Assert.Equal(6, renderer.IndexCount);
        Assert.Equal(new[] { new Vector3(0, 1, 3), new Vector3(2, 1, 3), new Vector3(2, 3, 3), new Vector3(0, 3, 3) },
            renderer.Vertices[..4]);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, renderer.Triangles[..6]);
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY }, renderer.Uvs[..4]);
        // Half alpha is 127.5 of 255 and is expected to round up to 128.
        Assert.All(renderer.Colors[..4], c => Assert.Equal(new Color32(255, 0, 0, 128), c));
        Assert.True(renderer.Bounds.Contains(new Vector3(2, 3, 3)));

        // Turned a quarter: the bottom-left corner moves to the bottom-right.
        var particles = new Particle[1];
        ps.GetParticles(particles);
        particles[0].Rotation = 90f;
        ps.SetParticles(particles, 1);
        renderer.BuildMesh();
        // The corner's offset from the centre turns from (-1, -1) to (1, -1), counter-clockwise.
        AssertNear(new Vector3(2, 1, 3), renderer.Vertices[0]);

        // A camera turned half round about y sees right as -x.
        ps.Emit(1);
        renderer.BuildMesh(VectorMath.QuaternionEuler(0f, 180f, 0f));
        Assert.Equal(8, renderer.VertexCount);
        // Vertex 4 starts the second particle's quad. That particle has no turn of its own, so the
        // corner shows the camera's effect alone: its offset of -1 along a right that points to -x
        // ends at x = 2.
        AssertNear(new Vector3(2, 1, 3), renderer.Vertices[4]);

        ps.Clear();
        renderer.BuildMesh();
        Assert.Equal(0, renderer.VertexCount);
    }

    /// <summary>
    /// Turned corners go through sines and cosines, whose rounding would defeat an exact
    /// comparison.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
