/*
 * Builds the parts of the meadow that change: day and night, rain and fire, then the reeds, the
 * wind and the pinwheel. DayAndNight, Weather and Breeze add objects and components to the scene
 * they are given, and the last two hand their moving parts to the MeadowStepper, which updates
 * them frame by frame. Small helpers make the repeated pieces, such as a waiting sound, a touch
 * area or a burst of particles. Several objects are switched off while they are wired and on again
 * at the end, so that their components wake with their fields set. Weather and Breeze add to the
 * stepper's lists, so each should run once for a stepper.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Effects;
using WendlePlayset.Effects.Bendy;
using PlaysetColorer = WendlePlayset.Effects.Color.MaterialColorer;
using WendlePlayset.Effects.Fire;
using WendlePlayset.Effects.Rain;
using WendlePlayset.Time;
using WendleTouch;
using WendleUtils;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset;

/// <summary>The meadow's day and night, its rain over the pond, the campfire, the reeds, the wind and the pinwheel.</summary>
public static partial class PlaysetMeadow
{
    /// <summary>
    /// Both bodies keep their x and change only y, so they rise and set in a straight line; the sun
    /// goes from 3.3 down to -4.6.
    /// </summary>
    static readonly Vector2 SunUp = new(-7.2f, 3.3f), SunDown = new(-7.2f, -4.6f);
    static readonly Vector2 MoonUp = new(3.6f, 3.2f), MoonDown = new(3.6f, -4.6f);

    // Night multiplies every colour: deepest in the sky, lighter toward the front.
    static readonly Color NightSky = new(0.2f, 0.24f, 0.52f, 1f);
    static readonly Color NightFar = new(0.42f, 0.45f, 0.75f, 1f);
    static readonly Color NightHills = new(0.4f, 0.46f, 0.76f, 1f);
    /// <summary>
    /// A pale grey of 0.8 under this colour becomes 0.4 red, 0.44 green and 0.67 blue, so things
    /// turn bluish and not merely darker.
    /// </summary>
    static readonly Color NightNear = new(0.5f, 0.55f, 0.84f, 1f);

    /// <summary>
    /// Groups of things are placed from these: the reeds from PondX, the emitters from CloudX
    /// through their parent, the logs, fire and steam from CampfireX. Moving one constant moves its
    /// group, but also changes which raindrops land near the fire.
    /// </summary>
    public const float SignpostX = 0.55f, CampfireX = -1.15f, PondX = -4.2f, CloudX = -3.9f, PinwheelX = 7.2f;
    const float NearGround = -3.8f;

    /// <summary>The sounds the meadow plays, looked up once from the bake.</summary>
    sealed class MeadowClips
    {
        public readonly AudioClip? DayTune, Crickets, Crackle, Ignite, Hiss, Patter, Plip, Wind, Creak, Clack, Gulp, Hum, PipePop;

        public MeadowClips(BakeContext? bake)
        {
            // Without a bake the clips stay null and Sound makes sources with nothing to play, so
            // the scene can still be built.
            if (bake == null) return;
            DayTune = bake.Get<AudioClip>(MeadowSounds.DayTunePath);
            Crickets = bake.Get<AudioClip>(MeadowSounds.CricketsPath);
            Crackle = bake.Get<AudioClip>(MeadowSounds.CracklePath);
            Ignite = bake.Get<AudioClip>(MeadowSounds.IgnitePath);
            Hiss = bake.Get<AudioClip>(MeadowSounds.HissPath);
            Patter = bake.Get<AudioClip>(MeadowSounds.PatterPath);
            Plip = bake.Get<AudioClip>(MeadowSounds.PlipPath);
            Wind = bake.Get<AudioClip>(MeadowSounds.WindPath);
            Creak = bake.Get<AudioClip>(MeadowSounds.CreakPath);
            Clack = bake.Get<AudioClip>(MeadowSounds.ClackPath);
            Gulp = bake.Get<AudioClip>(MeadowSounds.GulpPath);
            Hum = bake.Get<AudioClip>(MeadowSounds.HumPath);
            PipePop = bake.Get<AudioClip>(MeadowSounds.PipePopPath);
        }
    }

    /// <summary>
    /// White with zero alpha: unseen until something raises the alpha, and then it leaves the
    /// mesh's own colours unchanged.
    /// </summary>
    static Material FadingMaterial(string name) => new() { Name = name, Color = new Color(1f, 1f, 1f, 0f) };

    /// <summary>
    /// The source does not play on waking; it waits for the component that is given this object.
    /// The object is returned and not the source, because the audio properties set here take a
    /// SceneObject.
    /// </summary>
    static SceneObject Sound(SceneObject parent, string name, AudioClip? clip, float volume, bool loop)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        source.PlayOnAwake = false;
        return obj;
    }

    /// <summary>
    /// The centre shifts the area off the object's origin, as for the logs, whose area is raised by
    /// 0.55. Without it the area sits on the origin.
    /// </summary>
    static void Tappable(SceneObject obj, Camera camera, Vector2 extents, Vector2 centre = default)
    {
        var area = obj.AddComponent<TouchArea>();
        area.Camera = camera;
        area.Extents = extents;
        area.Center = centre;
        area.Priority = 10;
    }

    // ---- day and night ----

    static void DayAndNight(MeadowStepper stepper, SceneObject root, SceneObject play, Camera camera, Material material, MeadowClips sounds,
        SceneObject sun, SceneObject moon, SceneObject stars, SceneObject windows, params (SceneObject Part, Color Night)[] tinted)
    {
        root.AddComponent<TimeStateManager>();
        var music = root.AddComponent<MusicManager>();
        music.StartFadeDuration = 1f;

        foreach (var (part, night) in tinted)
        {
            // The colorer knows the renderer and the property, and the tint added next works
            // through it, so a part must already have its MeshRenderer when it comes here.
            var colorer = part.AddComponent<PlaysetColorer>();
            colorer.Renderer = part.GetComponent<MeshRenderer>();
            colorer.PropertyName = Shader.ColorProperty;
            var tint = part.AddComponent<TimeStateColorer>();
            tint.MaterialColorer = colorer;
            tint.TintTime = TimeState.Night;
            tint.TintColor = night;
            // The faders below use the same response and damping, so the darkness and the lights
            // arrive at one pace. Change the two pairs together.
            tint.Response = 0.0016f;
            tint.Damping = 0.92f;
        }
        foreach (var glow in new[] { stars, windows })
        {
            var fader = glow.AddComponent<TimeStateFader>();
            fader.Renderer = glow.GetComponent<MeshRenderer>();
            // The stars and the barn's windows are opaque by night and fade out for the day.
            fader.OpaqueTime = TimeState.Night;
            fader.Response = 0.0016f;
            fader.Damping = 0.92f;
        }
        Mover(sun, SunUp, SunDown);
        // Mover takes the day's place first and the night's second, so the moon's pair is the
        // other way round from the sun's.
        Mover(moon, MoonDown, MoonUp);

        // The signpost: a sun and a moon to tap.
        Part(play, "Signpost", Signpost(), material, new Vector3(SignpostX, GroundTop - 0.5f, 0f));
        // The two badges hang 0.55 to either side of the post, at x 0 and 1.1, and at the same
        // height.
        Switch(play, camera, material, "SunSwitch", SunBadge(), new Vector2(SignpostX - 0.55f, GroundTop + 1.55f), TimeState.Day);
        Switch(play, camera, material, "MoonSwitch", MoonBadge(), new Vector2(SignpostX + 0.55f, GroundTop + 1.55f), TimeState.Night);

        // The tune by day and the crickets by night, cross-faded by their own volume.
        Loop(root, "DayTune", sounds.DayTune, 1f, (TimeState.Day, 1f), (TimeState.Night, 0f));
        // Each loop starts at its own Day level, here 0 and for the tune 1, so a meadow that opens
        // by day has no fade to make. The crickets rise to 0.8 at night.
        Loop(root, "Crickets", sounds.Crickets, 0f, (TimeState.Day, 0f), (TimeState.Night, 0.8f));
    }

    /// <summary>
    /// Gives a body one goal object for day and one for night and lets TimeStateMover travel
    /// between them. The body must already have a parent.
    /// </summary>
    static void Mover(SceneObject body, Vector2 day, Vector2 night)
    {
        var moveable = body.AddComponent<Moveable>();
        var mover = body.AddComponent<TimeStateMover>();
        mover.Moveable = moveable;
        mover.Response = 0.0014f;
        mover.Damping = 0.925f;
        var parent = body.Transform.Parent!.SceneObject;
        foreach (var (state, at) in new[] { (TimeState.Day, day), (TimeState.Night, night) })
        {
            var goal = new SceneObject($"{body.Name}{state}");
            // The goals are siblings of the body. As its children they would move along with it,
            // and it could never reach them.
            goal.Transform.SetParent(parent.Transform, false);
            goal.Transform.LocalPosition = new Vector3(at, 0f);
            mover.Targets.Add(new TimeStateMoveTarget { TimeState = state, TargetTransform = goal.Transform });
        }
    }

    static void Switch(SceneObject play, Camera camera, Material material, string name, Mesh badge, Vector2 at, TimeState state)
    {
        var obj = Part(play, name, badge, material, new Vector3(at, 0f));
        // Kept off until the switcher has its state and its Grabbable, so that nothing wakes half
        // wired.
        obj.SetActive(false);
        Tappable(obj, camera, new Vector2(0.5f, 0.5f));
        var grabbable = obj.AddComponent<Grabbable>();
        obj.AddComponent<TouchAreaGrabber>();
        var switcher = obj.AddComponent<TimeStateSwitcher>();
        switcher.TimeState = state;
        switcher.Grabbable = grabbable;
        obj.SetActive(true);
    }

    static void Loop(SceneObject root, string name, AudioClip? clip, float volume, params (TimeState State, float Volume)[] levels)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.SetActive(false);
        var body = obj.AddComponent<Moveable>();
        var music = obj.AddComponent<MusicOnEnable>();
        // The source gets full volume, because the level is set on the MusicOnEnable below and
        // then steered by the controller's targets.
        music.Audio = Sound(obj, name + "Loop", clip, 1f, true);
        music.Moveable = body;
        // Far larger than the crackle's 12, so the tune and the crickets hardly change with
        // distance, while the fire fades as the view leaves it.
        music.AudioRolloffDistance = 100f;
        music.RolloffCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        music.Volume = volume;
        var controller = obj.AddComponent<TimeStateAudioController>();
        controller.AudioProximityPoint = music;
        controller.FadeResponse = 0.04f;
        foreach (var (state, level) in levels) controller.VolumeTargets.Add(new TimeStateVolumeTarget { TimeState = state, VolumeTarget = level });
        obj.SetActive(true);
    }

    // ---- rain and fire ----

    static void Weather(MeadowStepper stepper, SceneObject play, Camera camera, Material material, MeadowClips sounds)
    {
        Part(play, "Pond", Pond(), material, new Vector3(PondX, NearGround - 0.1f, 0f));

        // The layer lies at NearGround, the same height as the foot of the campfire.
        var layerObj = Child(play, "PondRain", new Vector3(0f, NearGround, 0f));
        var layer = layerObj.AddComponent<RainLayer>();
        layer.Configure(0.012f, 0.3f, 3, 55, 0.5f, 0.13f);
        layer.SplashAudio = Sound(layerObj, "Plip", sounds.Plip, 0.12f, false);

        var poolObj = Child(play, "Raindrops");
        var pool = poolObj.AddComponent<RaindropPool>();
        pool.Maximum = 90;
        var template = new SceneObject("Raindrop");
        // The template reaches the pool only by being its child; no property here points to it, so
        // it has to stay under this parent.
        template.Transform.SetParent(poolObj.Transform, false);
        template.AddComponent<Moveable>();
        template.AddComponent<Stretchable>();
        var wobble = template.AddComponent<StretchSpring>();
        wobble.Stiffness = 0.2f;
        wobble.Damping = 0.15f;
        wobble.StretchLimit = 0.6f;
        var shape = ScenePart.MakeChild(template, "Shape", Vector3.Zero, Drop(), material);
        var colorer = template.AddComponent<PlaysetColorer>();
        colorer.Renderer = shape.GetComponent<MeshRenderer>();
        colorer.PropertyName = Shader.ColorProperty;
        var drop = template.AddComponent<Raindrop>();
        // The drawn shape is a child, so a drop's size can be changed on it without scaling the
        // object that moves.
        drop.ScaleTransform = shape.Transform;
        drop.SizeDeviation = 0.45f;
        drop.StretchVelocity = 0.04f;

        var cloud = Part(play, "RainCloud", RainCloud(), material, new Vector3(CloudX, 2.5f, 0f));
        Tappable(cloud, camera, new Vector2(1.6f, 0.8f));
        cloud.AddComponent<MeadowTap>().Kind = MeadowTap.TapKind.Rain;
        cloud.GetComponent<MeadowTap>()!.Stepper = stepper;
        var blues = new[] { Palette.SkyTop, Palette.Mint, Palette.Lighter(Palette.SkyTop, 0.4f), Palette.Teal };
        for (int i = 0; i < 5; i++)
        {
            var emitterObj = new SceneObject($"Emitter{i + 1}");
            emitterObj.Transform.SetParent(cloud.Transform, false);
            // Five emitters spread evenly from -1.6 to 1.6 under the cloud. The last one stands at
            // x -2.3, which is 1.15 from the campfire and so inside the stepper's default douse
            // distance of 1.3; the one before it, at -3.1, is outside.
            emitterObj.Transform.LocalPosition = new Vector3(-1.6f + 0.8f * i, -0.55f, 0f);
            var emitter = emitterObj.AddComponent<RaindropEmitter>();
            emitter.Source = pool;
            emitter.Destination = layer;
            // Gives 0.16, 0.19, 0.22, 0.16 and 0.19, so the emitters drift apart.
            emitter.Interval = 0.16f + 0.03f * (i % 3);
            // Gives 0, 0.37, 0.74, 0.11 and 0.48, so that the first drops do not fall in one row.
            emitter.InitialPhase = (i * 0.37f) % 1f;
            // There are four colours for five emitters, so the last takes the first colour again.
            emitter.Color = blues[i % blues.Length];
            // Only the middle emitter has a sound; one patter stands for the whole cloud and five
            // do not pile up.
            if (i == 2) emitter.Audio = Sound(emitterObj, "Patter", sounds.Patter, 0.15f, false);
            stepper.Emitters.Add(emitter);
        }
        stepper.RainLayer = layer;

        var logs = Part(play, "CampfireLogs", Logs(), material, new Vector3(CampfireX, NearGround, 0f));
        var fireObj = Child(play, "Campfire", new Vector3(CampfireX, NearGround + 0.05f, 0f));
        // Stays off until the sounds, flames and particles below are all in place, because the
        // fire is set to start enabled.
        fireObj.SetActive(false);
        fireObj.AddComponent<Moveable>();
        var fire = fireObj.AddComponent<Fire>();
        fire.StartEnabled = true;
        fire.Stiffness = 0.06f;
        fire.Damping = 0.25f;
        fire.MaxLoopVolume = 0.55f;
        fire.AudioRolloffDistance = 4f;
        fire.IgniteAudio = Sound(fireObj, "Ignite", sounds.Ignite, 0.6f, false);
        fire.ExtinguishAudio = Sound(fireObj, "Hiss", sounds.Hiss, 0.5f, false);
        var crackle = fireObj.AddComponent<MusicOnEnable>();
        crackle.Audio = Sound(fireObj, "Crackle", sounds.Crackle, 1f, true);
        // Uses the Moveable added to the fire above, so that one has to come first.
        crackle.Moveable = fireObj.GetComponent<Moveable>();
        crackle.AudioRolloffDistance = 12f;
        crackle.RolloffCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        fire.LoopAudio = crackle;
        Part(fireObj, "Glow", FireGlow(), material, new Vector3(0f, 0.45f, 0f));
        var waveMaterial = new Material(WaveShader.ShaderName) { Name = "MeadowFlame" };
        // Each entry is x, height, colour and lean in degrees. A positive lean tips the flame to
        // the left, so the left flame at -8 and the right one at 7 both bend toward the tall
        // middle flame.
        var flames = new[] { (-0.28f, 0.8f, Palette.Tangerine, -8f), (0.3f, 0.85f, Palette.Tangerine, 7f), (0f, 1.2f, Palette.Sun, 0f) };
        for (int i = 0; i < flames.Length; i++)
        {
            var (x, height, colour, lean) = flames[i];
            var flame = Child(fireObj, $"Flame{i + 1}", new Vector3(x, 0f, 0f));
            flame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean * MathF.PI / 180f);
            flame.AddComponent<Moveable>();
            flame.AddComponent<Rotatable>().LocalEndPoint = new Vector2(0f, height);
            // The tongue is a child, so its stretching leaves the lean and the place of the flame
            // itself alone.
            var tongue = ScenePart.MakeChild(flame, "Tongue", Vector3.Zero, Flame(height, colour), waveMaterial);
            tongue.AddComponent<Layer>();
            var wave = flame.AddComponent<FireFlameWave>();
            wave.Renderer = tongue.GetComponent<MeshRenderer>();
            wave.Amplitude = 0.07f;
            wave.Wavelength = 0.55f;
            // The waves run at 0.035, 0.045 and 0.055, so the three flames do not ripple together.
            wave.Velocity = 0.035f + 0.01f * i;
            tongue.AddComponent<Stretchable>();
            tongue.AddComponent<FireFlameStretch>();
            // Three sines of different speed add up to a flicker that takes long to repeat, with
            // swings of 0.15 together at most. The first two phases depend on i, so each flame
            // flickers in its own way; the third is the same for all.
            foreach (var (amplitude, speed, phase) in new[] { (0.07f, 0.045f, 0.1f * i), (0.05f, 0.071f, 0.3f + 0.2f * i), (0.03f, 0.13f, 0.6f) })
            {
                var sine = tongue.AddComponent<FireSineCurve>();
                sine.Amplitude = amplitude;
                sine.Speed = speed;
                sine.Phase = phase;
            }
            // Added last, once the flame has its wave, its stretch and its sine curves.
            flame.AddComponent<FireFlameDriver>();
        }
        fire.IgniteParticles = Particles(fireObj, "Embers", Palette.Tangerine, Palette.Sun, 14, 0.05f, 0.09f, -0.25f, new Vector3(0f, 0.6f, 0f));
        // Steam belongs to the play layer and not to the fire, so its place is written out from
        // CampfireX and NearGround, and it does not shrink with the fire. The embers and the smoke
        // are placed relative to the fire.
        fire.SteamParticles = Particles(play, "Steam", Palette.Cream, Palette.Cloud, 10, 0.14f, 0.24f, -0.12f, new Vector3(CampfireX, NearGround + 0.5f, 0f));
        fire.ExtinguishedParticles = new[] { Particles(fireObj, "Smoke", Palette.Cloud, Palette.Lighter(Palette.Ink, 0.6f), 12, 0.12f, 0.22f, -0.1f, new Vector3(0f, 0.5f, 0f)) };
        // The logs take the taps: the fire itself shrinks to nothing when it goes out, and its area with it.
        Tappable(logs, camera, new Vector2(0.8f, 0.8f), new Vector2(0f, 0.55f));
        var tap = logs.AddComponent<MeadowTap>();
        tap.Kind = MeadowTap.TapKind.Fire;
        tap.Stepper = stepper;
        fireObj.SetActive(true);
        // From here on the stepper updates the fire, toggles it on a tap and shrinks it when rain
        // lands close by.
        stepper.Fire = fire;
    }

    /// <summary>
    /// Makes a one-shot puff that waits to be played: nothing flows over time, and a single burst
    /// of count particles comes at time 0. A negative gravity makes them drift upward, and each
    /// takes a colour between a and b.
    /// </summary>
    static ParticleSystem Particles(SceneObject parent, string name, Color a, Color b, int count, float minSize, float maxSize, float gravity, Vector3 local)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local + new Vector3(0f, 0f, -0.05f);
        var system = obj.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.Loop = false;
        main.PlayOnAwake = false;
        main.Duration = 0.5f;
        main.StartLifetime = new MinMaxCurve(0.6f, 1.3f);
        main.StartSpeed = new MinMaxCurve(0.4f, 1.2f);
        main.StartSize = new MinMaxCurve(minSize, maxSize);
        main.StartColor = new MinMaxGradient(a, b);
        main.GravityModifier = gravity;
        // Room for overlapping puffs: two bursts of 14 embers fit together, while a third at the
        // same time would be cut to 12.
        main.MaxParticles = 40;
        system.Emission.RateOverTime = 0f;
        system.Emission.SetBursts(new ParticleBurst(0f, count));
        system.Shape.ShapeType = ParticleShapeType.Cone;
        system.Shape.Angle = 25f;
        system.Shape.Radius = 0.25f;
        // Turns the cone, which opens along z, so that it points up.
        system.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        obj.AddComponent<ParticleSystemRenderer>();
        return system;
    }

    // ---- reeds, wind and the pinwheel ----

    static void Breeze(MeadowStepper stepper, SceneObject root, SceneObject play, Camera camera, Material material, MeadowClips sounds, WendlePlayset.Panning.PanController pan)
    {
        var bendMaterial = new Material(BendyShader.ShaderName) { Name = "MeadowReeds" };
        // Three reeds stand left of the pond and two right of it, measured from PondX. Their order
        // also sets their phase in the stepper, which goes by place in the list.
        var reeds = new[] { (PondX - 1.7f, 1.5f), (PondX - 1.4f, 1.9f), (PondX - 1.1f, 1.6f), (PondX + 1.35f, 1.4f), (PondX + 1.6f, 1.75f) };
        for (int i = 0; i < reeds.Length; i++)
        {
            var (x, height) = reeds[i];
            var reed = Part(play, $"Reed{i + 1}", Reed(height), bendMaterial, new Vector3(x, NearGround - 0.15f, 0f));
            var mesh = reed.AddComponent<BendyMesh>();
            mesh.Renderer = reed.GetComponent<MeshRenderer>();
            var dock = reed.AddComponent<BendyDock>();
            dock.BendyMesh = mesh;
            stepper.Reeds.Add(mesh);
            // The head sits 0.2 below the reed's tip; for a reed of 1.5 that is 1.3 above its
            // foot. It is a sibling of the reed, so the anchor has to carry it along when the reed
            // bends.
            var head = Part(play, $"Cattail{i + 1}", Cattail(), material, new Vector3(x, NearGround - 0.15f + height - 0.2f, 0f));
            // Off until the anchor knows its dock.
            head.SetActive(false);
            head.AddComponent<Moveable>();
            var anchor = head.AddComponent<BendyAnchor>();
            anchor.Dock = dock;
            anchor.RotationTracking = 1f;
            head.SetActive(true);
        }

        // The wind swishes louder as the view moves faster.
        var windObj = new SceneObject("Wind");
        windObj.Transform.SetParent(root.Transform, false);
        var wind = windObj.AddComponent<MotionControlledAudio>();
        wind.Audio = Sound(windObj, "WindLoop", sounds.Wind, 0.5f, true);
        // Read once, here, so the pan must have its Moveable before this method runs.
        wind.Moveable = pan.Moveable;
        wind.Configure(new Vector2(0.01f, 0.3f), new Vector2(0f, 1f), 0.15f, new Vector2(0.85f, 1.3f), 0.1f);

        Part(play, "PinwheelStick", PinwheelStick(), material, new Vector3(PinwheelX, GroundTop + 1.05f, 0f));
        // MeadowTap takes this object's position as the hub of a swipe, so the blades have to be
        // drawn around their origin.
        var wheel = Part(play, "Pinwheel", PinwheelBlades(), material, new Vector3(PinwheelX, GroundTop + 1.95f, -0.02f));
        var arm = wheel.AddComponent<Rotatable>();
        arm.LocalEndPoint = new Vector2(0f, 0.6f);
        var creak = wheel.AddComponent<RotationControlledAudio>();
        creak.Audio = Sound(wheel, "Creak", sounds.Creak, 0.5f, true);
        creak.Rotatable = arm;
        // The first range, 0.004 to 0.08, takes in the 0.04 at which the stepper lets the wheel
        // idle in still air. Check one when changing the other.
        creak.Configure(new Vector2(0.004f, 0.08f), new Vector2(0f, 1f), 0.2f, new Vector2(0.8f, 1.4f), 0.2f);
        Tappable(wheel, camera, new Vector2(0.7f, 0.7f));
        var tap = wheel.AddComponent<MeadowTap>();
        tap.Kind = MeadowTap.TapKind.Pinwheel;
        tap.Stepper = stepper;
        // The stepper adds the spin from taps and swipes to this same Rotatable that the creak
        // listens to, so the sound follows the wheel with no further link.
        stepper.Pinwheel = arm;
    }
}
