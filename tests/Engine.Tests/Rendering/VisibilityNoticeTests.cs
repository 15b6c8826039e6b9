/*
 * Checks when renderers tell components on their scene object that they entered or left camera
 * view, and checks the built-in primitive meshes. The notice tests place cameras and shapes,
 * attach a Watcher that logs what it hears, then alternate moves with Host.Step and compare the
 * log. Movement is expected to be noticed after a step, while disabling a renderer must be
 * reported at once.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Rendering.RenderTestScene;

namespace Engine.Tests.Rendering;

public class VisibilityNoticeTests : WorldTest
{
    sealed class Watcher : Behaviour, IRendererVisibilityHandler
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Runs after the entry is logged and still inside the notice, so a test can change the
        /// scene while notices are being delivered.
        /// </summary>
        public Action? OnHidden;

        public void OnBecameVisible(Renderer renderer) => Heard.Add("visible " + renderer.Name);

        public void OnBecameInvisible(Renderer renderer)
        {
            Heard.Add("invisible " + renderer.Name);
            OnHidden?.Invoke();
        }
    }

    [Fact]
    public void A_renderer_tells_its_object_once_when_it_comes_into_and_goes_out_of_every_camera()
    {
        Camera("left", new Vector3(0, 0, -10));
        Camera("right", new Vector3(20, 0, -10));
        var shape = Shape("ball", Vector3.Zero);
        var watcher = shape.SceneObject.AddComponent<Watcher>();

        // The watcher is added before the first step so that it hears the first notice; the second
        // step would expose a repeated one.
        Host.Step(2);
        Assert.Equal(new[] { "visible ball" }, watcher.Heard);

        // From one camera's view into the other's: still visible to some camera, so nothing is said.
        shape.Transform.Position = new Vector3(20, 0, 0);
        // This step lets the right camera see the ball at x = 20; without it the ball would go
        // straight from the left view to nowhere.
        Host.Step();
        shape.Transform.Position = new Vector3(100, 0, 0);
        Host.Step(2);
        Assert.Equal(new[] { "visible ball", "invisible ball" }, watcher.Heard);

        shape.Transform.Position = Vector3.Zero;
        Host.Step();
        shape.Enabled = false;
        Assert.Equal(new[] { "visible ball", "invisible ball", "visible ball", "invisible ball" }, watcher.Heard);
        // Disabling already gave the fourth entry without a step, so this step must not report the
        // same loss again.
        Host.Step();
        Assert.Equal(4, watcher.Heard.Count);
    }

    [Fact]
    public void A_handler_may_switch_other_renderers_off_while_the_notices_go_out()
    {
        Camera("main", new Vector3(0, 0, -10));
        var a = Shape("a", Vector3.Zero);
        var b = Shape("b", Vector3.Zero);
        var c = Shape("c", Vector3.Zero);
        Host.Step();
        // Attached after the step, when the visible notices have already gone out, so both logs
        // hold only what follows.
        var watcher = a.SceneObject.AddComponent<Watcher>();
        watcher.OnHidden = () => { b.Enabled = false; c.Enabled = false; };
        var other = c.SceneObject.AddComponent<Watcher>();

        a.Transform.Position = new Vector3(100, 0, 0);
        Host.Step();

        Assert.Equal(new[] { "invisible a" }, watcher.Heard);
        // c is switched off inside a's notice and must still hear exactly one notice of its own.
        Assert.Equal(new[] { "invisible c" }, other.Heard);
    }

    [Theory]
    // shape, scene-space size of its bounds
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Plane, 10f, 10f, 0f)]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    public void Built_in_shapes_are_shared_centred_and_sized_as_documented(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Primitives.Get(type);
        Assert.Same(mesh, Primitives.Get(type));
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.Equal(x, mesh.Bounds.Size.X, 3);
        Assert.Equal(y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(z, mesh.Bounds.Size.Z, 3);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
        Assert.All(mesh.Triangles, t => Assert.InRange(t, 0, mesh.Vertices.Length - 1));
        Assert.Equal(0, mesh.Triangles.Length % 3);

        var obj = Primitives.CreatePrimitive(type);
        Assert.Equal(type.ToString(), obj.Name);
        Assert.Same(mesh, obj.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.NotNull(obj.GetComponent<MeshRenderer>());
    }
}
