/*
 * Runs the animation check scene in a headless host and follows it through one long test. The
 * constructor points the engine at the baked content and starts watching for warnings before the
 * scene starts, so problems during loading count too. The test then checks the playing animators,
 * waits for the flag to load, and sends a touch through the host's input to reach the multiplexer.
 */
using System.Numerics;
using Dwellton.Content.Placeholder;
using Engine;
using WendleMesh;

namespace Dwellton.Content.Tests.App;

/// <summary>The animation check scene from the baked content: every animator runs, the flag arrives from its own bundle, and a tap switches the friend.</summary>
public sealed class AnimationCheckSceneTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;

    public AnimationCheckSceneTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Problems = new(LogLevel.Warning);
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Every_animator_plays_the_flag_loads_by_identifier_and_a_tap_switches_the_friend()
    {
        m_Host.Start(AnimationCheckScene.Path);
        m_Host.Step(5);
        var animators = EngineObject.FindAll<MeshAnimator>();
        // Throws if two animators share a name, so names in this scene have to stay unique.
        var byName = animators.ToDictionary(a => a.Name);
        Assert.All(new[] { "Brand", "ReversedSpinner", "Spinner", "Idle" }, n => Assert.True(byName[n].IsPlaying, n));
        Assert.IsType<MeshAnimatorCanvasLayer>(byName["Spinner"].Layers![0]);
        Assert.False(byName.ContainsKey("Reaction"));   // inactive under the multiplexer

        var flag = EngineObject.FindFirst<WendleEngine.MeshAnimator>()!;
        Assert.True(m_Host.StepUntil(() => flag.IsLoaded, 120));
        // Being loaded is not enough: the frame index must also move on within ten steps.
        int frame = flag.CurrentIndex;
        m_Host.Step(10);
        Assert.NotEqual(frame, flag.CurrentIndex);

        var mux = EngineObject.FindFirst<MeshAnimatorMultiplexer>()!;
        var camera = Camera.Main!;
        // Aims 0.8 units above the multiplexer's origin, then projects that point to the screen,
        // where touches are given.
        var at = camera.WorldToScreenPoint(mux.Transform.Position + new Vector3(0f, 0.8f, 0f));
        var point = new Vector2(at.X, at.Y);
        m_Host.NextInput.Touches.Add(new TouchPoint(0, point, Vector2.Zero, Engine.TouchPhase.Began));
        m_Host.Step();
        // Input is cleared by hand between steps; otherwise the list would hold the began and the
        // ended touch of finger 0 together. A tap needs both phases, each in a step of its own.
        m_Host.NextInput.Touches.Clear();
        m_Host.NextInput.Touches.Add(new TouchPoint(0, point, Vector2.Zero, Engine.TouchPhase.Ended));
        m_Host.Step();
        m_Host.NextInput.Touches.Clear();
        m_Host.Step();
        Assert.Equal("Reaction", mux.Animator!.Name);
        m_Problems.AssertNone();
    }
}
