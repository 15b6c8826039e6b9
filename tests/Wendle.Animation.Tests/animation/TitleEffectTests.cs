/*
 * Builds small scenes in code, steps them frame by frame through the inherited Host and compares
 * what the title-screen components leave behind with values worked out by hand. Results are read
 * from transforms, the renderer's property block or the state of the components. The host runs 60
 * frames per second, so step counts stand for times. Where a component should find its fields set
 * when it wakes, the object is built inactive and activated last; the two controller tests share
 * Clips for that set-up.
 */
using System.Numerics;
using Engine;
using WendleMesh;

namespace Wendle.Animation.Tests.Animation;

/// <summary>The other apps' title effects: sines and the speed boost, the two-colour sky, the curve clocks, the scale spring, the fade and the intro-then-idle controllers.</summary>
public sealed class TitleEffectTests : AnimationTest
{
    /// <summary>
    /// The angle is a full turn times (phase + frequency * time). In the second row 0.2 * 1.25 is a
    /// quarter cycle, whose sine is 1, so the result is 3; in the last, three quarters of a cycle
    /// give -1, which times the amplitude -1 is 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.2f, 0f, 0f, 0f)]
    [InlineData(3f, 0.2f, 0f, 1.25f, 3f)]          // a quarter cycle: the full amplitude
    [InlineData(2f, 0.5f, 0.25f, 0f, 2f)]          // the phase counts in cycles
    [InlineData(-1f, 1f, 0f, 0.75f, 1f)]
    public void A_sinusoid_is_amplitude_times_the_sine_of_its_phase_and_frequency(float amplitude, float frequency, float phase, float time, float expected)
        => Assert.Equal(expected, new Standalone.Title.Effect.RockAndBob.SinusoidParams(amplitude, frequency, phase).Evaluate(time), 4);

    [Theory]
    [InlineData(2f / 3f, 3f, "two thirds of the top speed over the factor already aims at the full scale")]
    [InlineData(0f, 1f, "standing still aims at 1")]
    public void Moving_sideways_swells_the_rock_and_bob(float speed, float aimed, string why)
    {
        // It owns its local position, so what moves is its parent.
        var carrier = new SceneObject("carrier");
        var obj = new SceneObject("rocker");
        obj.Transform.SetParent(carrier.Transform, false);
        var rocker = obj.AddComponent<WendleDinoPark.RotateAndBob>();
        Host.Step();
        // Ten seconds at a constant speed let the smoothed scale settle within 0.05 of its aim; a
        // much shorter run would measure the approach instead.
        for (int i = 0; i < 600; i++)
        {
            carrier.Transform.Position += new Vector3(speed / 60f, 0f, 0f);
            Host.Step();
        }
        Assert.True(MathF.Abs(rocker.AmpScale - aimed) < 0.05f, $"{why}: {rocker.AmpScale}");
        // The offset from the stored base height is the sine at the component's own active time
        // multiplied by the current scale, so swelling changes the amplitude and leaves the timing
        // alone.
        Assert.Equal(rocker.AmpScale * rocker.BobSine.Evaluate(rocker.ActiveTime), obj.Transform.LocalPosition.Y - rocker.BaseBobPosition.Y, 3);
    }

    [Fact]
    public void The_first_rock_and_bob_update_measures_its_speed_from_the_origin()
    {
        var obj = new SceneObject("rocker");
        obj.Transform.Position = new Vector3(5f, 2f, 0f);
        var rocker = obj.AddComponent<Standalone.Title.Effect.RockAndBob>();
        Host.Step(2);
        // The object itself never moves, so a positive velocity can only come from the first
        // update taking the origin as the previous position, which makes the distance to x = 5
        // count as speed.
        Assert.True(rocker.AmpScaleVelocity > 0f);
        Assert.Equal(2f, rocker.BaseBobPosition.Y);
    }

    static readonly Color A = new(1f, 0f, 0f), B = new(0f, 1f, 0f), C = new(0f, 0f, 1f);

    /// <summary>
    /// With n pairs the progress is spread over n - 1 steps. For three pairs 0.5 * 2 = 1 lands on
    /// the second pair (B, A), while 0.25 * 2 = 0.5 lies halfway between the first two, so the tops
    /// blend from A to B and the bottoms from C to A. An empty list falls back to black over white.
    /// </summary>
    public static TheoryData<int, float, Color, Color> Skies => new()
    {
        // pairs (A/B/C tops, C/A/B bottoms), progress, top, bottom
        { 0, 0.5f, Color.Black, Color.White },
        { 1, 0.9f, A, C },                                     // one pair: the progress is not used
        { 3, 0.5f, B, A },                                     // a whole step shows the pair exactly
        { 3, 0.25f, Color.Lerp(A, B, 0.5001f / 1.0001f), Color.Lerp(C, A, 0.5001f / 1.0001f) },
        { 3, 1f, C, B },
    };

    [Theory]
    [MemberData(nameof(Skies))]
    public void The_two_colour_sky_walks_through_its_pairs(int pairs, float progress, Color top, Color bottom)
    {
        var obj = new SceneObject("sky");
        var renderer = obj.AddComponent<MeshRenderer>();
        var sky = obj.AddComponent<WendlePirates.Gradient>();
        var all = new[] { new WendlePirates.Gradient.Pair(A, C), new WendlePirates.Gradient.Pair(B, A), new WendlePirates.Gradient.Pair(C, B) };
        sky.Pairs = all.Take(pairs).ToList();
        sky.Progress = progress;
        Host.Step();
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        AssertColor(top, block.GetColor("_TopColor"));
        AssertColor(bottom, block.GetColor("_BottomColor"));
    }

    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void The_curve_clocks_ping_pong_and_drive_scale_and_opacity()
    {
        var obj = new SceneObject("pulse");
        // Kept inactive until both components have their range, speed and curve, so that neither
        // starts on default settings.
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        obj.AddComponent<WendleHairSalon.Fadable>();
        obj.AddComponent<WendleHairSalon.Scalable>();
        var fader = obj.AddComponent<WendleHairSalon.Fader>();
        fader.Range = new Vector2(0.2f, 1f);
        fader.Speed = 1f;
        fader.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var scaler = obj.AddComponent<WendleHairSalon.Scaler>();
        scaler.Range = new Vector2(0.5f, 1f);
        scaler.MaxScale = 2f;
        scaler.Speed = 2f;
        scaler.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        obj.SetActive(true);
        Host.Step(45);                                  // 0.75 s: the fader's timer 0.75, the scaler's 1.5 (on its way back: 0.5)
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        AssertColor(new Color(0.2f, 0.4f, 0.6f, 0.2f + 0.8f * 0.75f), block.GetColor("_Color"));
        // The scale runs from Range.X = 0.5 up to 2, so halfway along the curve gives 0.5 + 1.5 *
        // 0.5 = 1.25.
        Assert.Equal(0.5f + 1.5f * 0.5f, obj.Transform.LocalScale.X, 2);
        Host.Step(45);                                  // the scaler's timer passed 2 and started again
        // After 1.5 s at speed 2 the clock has counted 3; starting again at 2 leaves it near 1.
        Assert.InRange(scaler.Timer, 0f, 1.1f);
    }

    [Fact]
    public void The_scale_spring_steps_and_reports_the_target_at_every_step_that_reaches_it()
    {
        var scalable = new SceneObject("s").AddComponent<WendleHairSalon.Scalable>();
        scalable.SetScale(1f);
        scalable.Target = new Vector2(2f, 1f);
        // The gap of 1 times 0.5 gives a velocity of 0.5, the scale moves by it to 1.5, and only
        // then is the velocity damped by 0.5 to 0.25. Damping before the move would give 1.25. Y
        // is already on its target and stays at rest.
        scalable.UpdateScalable(0.5f, 0.5f);
        Assert.Equal(new Vector2(1.5f, 1f), scalable.Current);
        Assert.Equal(new Vector2(0.25f, 0f), scalable.Velocity);
        Assert.Equal(1f, scalable.Transform.LocalScale.Z);

        int reached = 0;
        scalable.OnTargetScaleReached += (_, _) => reached++;
        // Placed at rest on the target, the spring must raise the event in both of the following
        // updates, not just at the moment of arrival.
        scalable.Velocity = Vector2.Zero;
        scalable.Current = scalable.Target;
        scalable.UpdateScalable(new WendleHairSalon.Scalable.ScaleFeel(0.5f, 0.5f));
        scalable.UpdateScalable();
        Assert.Equal(2, reached);
    }

    [Theory]
    [InlineData(0f, 1, 1f, "no duration: the end colour at once")]
    [InlineData(0.5f, 10, 0.4f, "ten fixed steps of 0.02 s of half a second")]
    public void The_title_text_fades_by_the_fixed_time_step(float duration, int frames, float alpha, string why)
    {
        Clock.FixedDeltaTime = 0.02f;
        var holder = new SceneObject("title");
        var fade = holder.AddComponent<WendleIceCream.LocalizedTitleText>();
        fade.Material = new Material();
        fade.StartColor = new Color(1f, 1f, 1f, 0f);
        fade.EndColor = Color.White;
        fade.FadeDuration = duration;
        var text = new SceneObject("text");
        var renderer = text.AddComponent<MeshRenderer>();
        fade.FadeText(text);
        // FadeText takes the first step itself, hence one host frame fewer than the count. Ten
        // steps of 0.02 s are 0.2 s, and 0.2 / 0.5 = 0.4; counting host frames of 1/60 s would
        // give about 0.33.
        Host.Step(frames - 1);
        Assert.True(MathF.Abs(fade.GetTextColor().A - alpha) < 1e-3f, $"{why}: {fade.GetTextColor().A}");
        Assert.Same(fade.Material, renderer.SharedMaterial);
        if (duration == 0f) Assert.Null(fade.FadingProcess);
    }

    (MeshAnimatorMultiplexer Mux, MeshAnimator Intro, MeshAnimator Idle) Clips(Action<SceneObject> controller)
    {
        // The root stays inactive while clips, multiplexer and controller are put together; the
        // callback has to assign the clips and then activate it, which starts the intro. The order
        // of creation matters, because the callbacks fetch intro and idle as children 0 and 1.
        var root = new SceneObject("title");
        root.SetActive(false);
        MeshAnimator Clip(string name, int frames)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(root.Transform, false);
            obj.AddComponent<MeshAnimationSource>().Animation = FlipBook(frames, name: name);
            return obj.AddComponent<MeshAnimator>();
        }
        var intro = Clip("intro", 6);
        var idle = Clip("idle", 60);
        var mux = root.AddComponent<MeshAnimatorMultiplexer>();
        controller(root);
        return (mux, intro, idle);
    }

    [Fact]
    public void The_intro_loop_plays_the_loop_after_the_first_stop_only()
    {
        WendlePetVet.IntroLoopTitleController? c = null;
        var (mux, intro, idle) = Clips(root =>
        {
            c = root.AddComponent<WendlePetVet.IntroLoopTitleController>();
            c.IntroClip = root.Transform.GetChild(0).GetComponent<MeshAnimator>();
            c.LoopedClip = root.Transform.GetChild(1).GetComponent<MeshAnimator>();
            root.SetActive(true);
        });
        Assert.True(intro.IsPlaying);
        Host.Step(20);
        Assert.True(idle.IsPlaying);
        Assert.Same(idle, mux.Animator);

        // The hooks are spent: an intro replayed by a new enable is not followed by the loop.
        idle.Stop();
        // Turning the controller off and on plays the intro again. Idle was stopped beforehand, so
        // finding it playing after the next 20 frames would mean the loop had been started anew.
        c!.Enabled = false;
        c.Enabled = true;
        Assert.True(intro.IsPlaying);
        Host.Step(20);
        Assert.False(idle.IsPlaying);
    }

    [Fact]
    public void A_react_during_the_intro_starts_it_again_and_both_end_on_idle()
    {
        WendleSpaceStation.TitleScreenAnimationController? c = null;
        var (mux, intro, idle) = Clips(root =>
        {
            c = root.AddComponent<WendleSpaceStation.TitleScreenAnimationController>();
            c.Multiplexer = root.GetComponent<MeshAnimatorMultiplexer>();
            c.IntroAnimator = root.Transform.GetChild(0).GetComponent<MeshAnimator>();
            c.IdleAnimator = root.Transform.GetChild(1).GetComponent<MeshAnimator>();
            root.SetActive(true);
        });
        Host.Step(3);
        Assert.True(intro.IsPlaying);
        // Three frames in, the intro is still running; the react puts it back to index 0, and its
        // later end must still lead to idle.
        c!.Play_React();
        Assert.Equal(0, intro.CurrentIndex);
        Host.Step(20);
        Assert.True(idle.IsPlaying);
        Assert.Same(idle, mux.Animator);
    }

    [Fact]
    public void The_cue_sets_come_from_a_shuffle_bag_and_an_empty_list_gives_none()
    {
        var cues = new SceneObject("cues").AddComponent<WendleZoo.MeshAudioAnimator>();
        Assert.Null(cues.GetNextAudioAnimation());
        var sets = Enumerable.Range(0, 3).Select(i => new WendleAudio.AudioAnimation { Name = "set" + i }).ToList();
        cues.AudioAnimations = sets.Cast<WendleAudio.AudioAnimation?>().ToList();
        // Three draws from a bag of three give every set once, but in an unknown order, so the
        // names are sorted before comparing.
        var round = Enumerable.Range(0, 3).Select(_ => cues.GetNextAudioAnimation()!.Name).ToList();
        Assert.Equal(new[] { "set0", "set1", "set2" }, round.Order());
        // A new list must replace whatever the bag still held from the old one, and its single
        // entry has to come back on every draw.
        cues.AudioAnimations = new List<WendleAudio.AudioAnimation?> { sets[1] };
        Assert.All(Enumerable.Range(0, 3), _ => Assert.Same(sets[1], cues.GetNextAudioAnimation()));
    }
}
