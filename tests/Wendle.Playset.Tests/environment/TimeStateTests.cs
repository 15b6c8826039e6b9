/*
 * Checks how the time of day is spread to its listeners. Each test sets the time on one manager,
 * built in the constructor, and watches a listener react: a colorer, a fader, a mover or a
 * recorder. The easing listeners run a routine over engine steps and report IsArmed when none is
 * running, so tests step until they are armed again and then read the final value. A switch closes
 * the loop by setting the time from a tap.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Effects.Color;
using WendlePlayset.Time;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class TimeStateTests : PlaysetTest
{
    readonly TimeStateManager m_Manager;

    /// <summary>
    /// The manager has to exist before any listener is enabled: RecordingListener registers through
    /// Instance, and without one it would silently hear nothing.
    /// </summary>
    public TimeStateTests() => m_Manager = Make("Time").AddComponent<TimeStateManager>();

    /// <summary>
    /// White with alpha 0. The fader test counts on that start value, since it expects the alpha to
    /// go to 1 at night and back to 0 on destruction.
    /// </summary>
    static Material TintMaterial() => new(Shader.Find(Material.VertexColorShader)!) { Color = new Engine.Color(1f, 1f, 1f, 0f) };

    static (MaterialColorer Colorer, MeshRenderer Renderer) Colorer(string name)
    {
        var obj = Make(name);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = TintMaterial();
        // Inactive while the component is added, so that it is enabled only after its renderer and
        // property name are set. The other set-ups below switch objects off for the same reason.
        obj.SetActive(false);
        var colorer = obj.AddComponent<MaterialColorer>();
        colorer.Renderer = renderer;
        colorer.PropertyName = Shader.ColorProperty;
        obj.SetActive(true);
        return (colorer, renderer);
    }

    TimeStateColorer Tinted(float response = 0.1f, float damping = 0.5f)
    {
        var (colorer, _) = Colorer("Hill");
        var obj = Make("Hill tint");
        obj.SetActive(false);
        var tint = obj.AddComponent<TimeStateColorer>();
        tint.MaterialColorer = colorer;
        tint.TintColor = new Engine.Color(0.2f, 0.3f, 0.6f, 1f);
        tint.Response = response;
        tint.Damping = damping;
        obj.SetActive(true);
        return tint;
    }

    [Fact]
    public void A_colorer_eases_to_its_tint_and_back_with_one_routine()
    {
        var tint = Tinted();
        // The fade's first step runs at once.
        m_Manager.SetTime(TimeState.Night);
        // One step from 0 toward 1 at response 0.1 gives 0.1 x (1 - 0) = 0.1.
        Assert.Equal(0.1f, tint.Progress, 5);
        Assert.False(tint.IsArmed);

        // A second tap only records; the running fade turns toward day on its next step.
        m_Manager.SetTime(TimeState.Night);
        m_Manager.SetTime(TimeState.Day);
        Host.StepUntil(() => tint.IsArmed, 600);
        // Compared without a tolerance: a finished fade has to land exactly on its goal, not just
        // near it.
        Assert.Equal(0f, tint.Progress);
        Assert.Equal(Engine.Color.White, tint.MaterialColorer!.Color);

        m_Manager.SetTime(TimeState.Night);
        Host.StepUntil(() => tint.IsArmed, 600);
        Assert.Equal(1f, tint.Progress);
        Assert.Equal(tint.TintColor.B, tint.MaterialColorer.Color.B, 5);
    }

    [Fact]
    public void A_listener_switched_off_mid_fade_is_armed_again_when_it_comes_back()
    {
        var tint = Tinted();
        m_Manager.SetTime(TimeState.Night);
        Host.Step(2);
        // Switching off cuts the running fade short. If the colorer came back unarmed, the next
        // SetTime would only be recorded and nothing would fade.
        tint.SceneObject.SetActive(false);
        tint.SceneObject.SetActive(true);
        Assert.True(tint.IsArmed);
        m_Manager.SetTime(TimeState.Night);
        Host.StepUntil(() => tint.IsArmed, 600);
        Assert.Equal(1f, tint.Progress);
    }

    [Fact]
    public void Listeners_hear_every_set_time_in_enable_order()
    {
        var heard = new List<string>();
        var a = Make("A").AddComponent<RecordingListener>();
        var b = Make("B").AddComponent<RecordingListener>();
        a.Heard = b.Heard = heard;
        m_Manager.SetTime(TimeState.Day);
        m_Manager.SetTime(TimeState.Night);
        Assert.Equal(new[] { "A Day", "B Day", "A Night", "B Night" }, heard);
        // Disabling runs OnDisable, which takes B off the manager's list, so the last SetTime adds
        // one entry to the four already heard.
        b.Enabled = false;
        m_Manager.SetTime(TimeState.Day);
        Assert.Equal("A Day", heard[^1]);
        Assert.Equal(5, heard.Count);
    }

    [Fact]
    public void A_fader_fades_its_shared_material_and_restores_it_when_destroyed()
    {
        var obj = Make("Stars");
        var renderer = obj.AddComponent<MeshRenderer>();
        var material = TintMaterial();
        // The fader changes this very material, which other renderers could share, so its old
        // alpha has to be put back when the fader goes.
        renderer.SharedMaterial = material;
        obj.SetActive(false);
        var fader = obj.AddComponent<TimeStateFader>();
        fader.Renderer = renderer;
        fader.Response = 0.2f;
        fader.Damping = 0.5f;
        obj.SetActive(true);

        // Told the state it already has (day), it does nothing.
        m_Manager.SetTime(TimeState.Day);
        Assert.True(fader.IsArmed);

        m_Manager.SetTime(TimeState.Night);
        Host.StepUntil(() => fader.IsArmed, 600);
        Assert.Equal(1f, material.Color.A);

        EngineObject.DestroyImmediate(obj);
        Assert.Equal(0f, material.Color.A);
    }

    [Fact]
    public void A_mover_springs_to_the_goal_of_its_time_and_keeps_the_old_goal_without_one()
    {
        var moon = Body("Moon", x: 0f, y: -3f);
        var up = Make("Moon up", x: 2f, y: 3f);
        moon.SceneObject.SetActive(false);
        var mover = moon.SceneObject.AddComponent<TimeStateMover>();
        mover.Moveable = moon;
        // Night is the only state with a target, so the later change to day finds none.
        mover.Targets.Add(new TimeStateMoveTarget { TimeState = TimeState.Night, TargetTransform = up.Transform });
        mover.Response = 0.1f;
        mover.Damping = 0.6f;
        moon.SceneObject.SetActive(true);

        m_Manager.SetTime(TimeState.Night);
        Host.Step(3);
        // Day arrives after three steps, with the moon still on its way. The spring must carry on
        // to the night goal rather than stop or turn back.
        m_Manager.SetTime(TimeState.Day);
        Host.StepUntil(() => mover.IsArmed, 600);
        Assert.Equal(new Vector2(2f, 3f), moon.Position);
    }

    [Fact]
    public void A_tap_on_a_switch_sets_the_time()
    {
        var sign = Make("Moon sign");
        sign.SetActive(false);
        var grabbable = sign.AddComponent<Grabbable>();
        var switcher = sign.AddComponent<TimeStateSwitcher>();
        switcher.TimeState = TimeState.Night;
        switcher.Grabbable = grabbable;
        sign.SetActive(true);

        var touch = new WendleTouch.Touch { Identifier = 0, Timestamp = Clock.Time };
        // Grabbing alone must not change the time; the switch acts on release. No time passes and
        // the finger does not move in between, which makes this a tap.
        grabbable.Grab(Camera, touch);
        Assert.Equal(TimeState.Day, m_Manager.TimeState);
        grabbable.Release(touch);
        Assert.Equal(TimeState.Night, m_Manager.TimeState);
    }
}

/// <summary>
/// Notes what it hears as its own name and the state. Several recorders can share one list, which
/// then shows the order in which they were told.
/// </summary>
public class RecordingListener : Behaviour, ITimeStateListener
{
    public List<string>? Heard;
    public void TimeStateChanged(TimeState timeState) => Heard?.Add($"{Name} {timeState}");
    /// <summary>
    /// Registering here and leaving in OnDisable makes the order of hearing the order of enabling.
    /// </summary>
    protected override void OnEnable() => TimeStateManager.Instance?.Add(this);
    protected override void OnDisable() => TimeStateManager.Instance?.Remove(this);
}
