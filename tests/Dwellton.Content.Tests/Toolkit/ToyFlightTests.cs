/*
 * Plays the baked toy scene headlessly at 60 steps a second and checks one round trip: a first tap
 * sends the toy into the basket, a second sends it home. Tap turns a world point into a mouse
 * press on the shared host, and the test steps that same host on to each stage, so every assertion
 * depends on the frames stepped before it. The content path is set in the constructor, before the
 * test starts the scene.
 */
using System.Numerics;
using Dwellton.Bend;
using Dwellton.Content.Toolkit;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Content.Tests.Toolkit;

public sealed class ToyFlightTests : IDisposable
{
    readonly HeadlessHost m_Host = new(deltaTime: 1f / 60f);

    public ToyFlightTests() => Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Projects the point through the main camera, so a scene must already be running. The press is
    /// held for two steps and released for one, which means each tap also moves the scene on by
    /// three frames.
    /// </summary>
    void Tap(Vector3 at)
    {
        var p = Camera.Main!.WorldToScreenPoint(at);
        m_Host.NextInput.MousePosition = new Vector2(p.X, p.Y);
        m_Host.NextInput.MouseButtons[0] = true;
        m_Host.Step(2);
        m_Host.NextInput.MouseButtons[0] = false;
        m_Host.Step(1);
    }

    [Fact]
    public void The_baked_toy_flies_to_the_basket_and_back_home()
    {
        m_Host.Start(ToolkitCheckScene.Path);
        m_Host.Step(5);
        var machine = EngineObject.FindAll<FiniteStateMachine>().Single(m => m.Name == "ToyMachine");
        var toy = machine.Transform.Parent!;
        var lid = EngineObject.FindAll<Mover>().Single(m => m.Name == "Lid");
        var plant = EngineObject.FindFirst<BezierBendableVelocityDriver>()!;
        // Taken before the first tap, while the lid still rests on the basket; the last checks
        // compare against it.
        var closed = lid.Transform.Position;

        Tap(ToolkitCheckScene.ToyPosition + new Vector3(0f, 1f, 0f));
        Assert.Equal("Fly", machine.CurrentState!.Name);
        m_Host.Step(40);
        Assert.True(toy.Position.Y > ToolkitCheckScene.ToyPosition.Y + 2f, $"mid-flight the toy is high up, at {toy.Position}");
        Assert.Equal(ToolkitCheckScene.ToyPosition.Z, toy.Position.Z);

        // Together with the 40 steps above this makes 100, about 1.67 seconds after the tap.
        m_Host.Step(60);
        Assert.Equal("Landed", machine.CurrentState!.Name);
        var basket = ToolkitCheckScene.BasketPosition + new Vector3(0f, -0.2f, 0f);
        Assert.True(Vector2.Distance(new Vector2(basket.X, basket.Y), new Vector2(toy.Position.X, toy.Position.Y)) < 1e-3f);
        Assert.True(MathF.Abs(plant.Bend) > 5f, $"the landing kicks the plant, bend {plant.Bend}");
        m_Host.Step(90);
        // the lid rose until its line bound stopped it
        Assert.Equal(ToolkitCheckScene.BasketPosition.Y + 2.9f - 0.2f, lid.Transform.Position.Y, 1);
        Assert.True(toy.LocalScale.Y < 0.9f, "the toy rests squashed in the basket");

        Tap(toy.Position + new Vector3(0f, 0.8f, 0f));
        Assert.Equal("Fly Home", machine.CurrentState!.Name);
        m_Host.Step(100);
        Assert.Equal("Back", machine.CurrentState!.Name);
        m_Host.Step(120);
        Assert.True(Vector3.Distance(ToolkitCheckScene.ToyPosition, toy.Position) < 1e-3f, $"home again at {toy.Position}");
        Assert.Equal(1f, toy.LocalScale.Y, 2);
        Assert.True(Vector3.Distance(closed, lid.Transform.Position) < 0.05f, "the lid is back on the basket");
        Assert.Equal(Quaternion.Identity, toy.Rotation);
    }
}
