/*
 * Assembles the yard's toys from engine components and meshes drawn in code. Sun, Tune and
 * DuckRide are called on their own, while Add builds the lamp, the pinwheel and the gate together.
 * Most follow one pattern: make an object, switch it off, add and link its components, then switch
 * it on, so that nothing wakes half set up. The methods keep no references afterwards; the
 * components carry on through the links given here. Positions, travel and head height are shared
 * constants, since the meshes and the components must agree on them.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendlePlayset.Spots.Common;
using WendlePlayset.Toggles;
using WendleTouch;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset;

/// <summary>Toys of the yard that answer a touch: the sun puts on sunglasses, a lamp lights for what hangs on its hook, a pinwheel spins.</summary>
public static class YardToys
{
    public static readonly Vector2 SunAt = new(-6.4f, 3.4f);
    /// <summary>
    /// GateX is the middle of the gate's travel, and GateTravel is how far it slides to either
    /// side. PinwheelHeadY is a yard height, not a height above the grass, so both the blades and
    /// the stick take the ground away from it.
    /// </summary>
    public const float LampX = -23.8f, PinwheelX = -7.6f, PinwheelHeadY = 0.55f, GateX = -21.6f, GateTravel = 0.5f, DuckRideX = -10.2f;

    /// <summary>The sun: a tap switches between its smile and its sunglasses.</summary>
    public static void Sun(SceneObject root, Camera camera, Material material, Mesh smile)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Position = new Vector3(SunAt, 30f);
        sun.SetActive(false);
        // The Toggle below is handed no list of faces; they are simply the two children of its
        // object. The smile comes first and the sunglasses second, the same order as the lantern's
        // off and on, so keep it.
        foreach (var (name, mesh) in new[] { ("SunSmile", smile), ("SunCool", CoolSun()) })
        {
            var face = ScenePart.Make(name, Vector3.Zero, mesh, material);
            face.Transform.SetParent(sun.Transform, false);
        }
        sun.AddComponent<Layer>();
        // A little wider than the sun's disc of 1.05, so a tap on the rim counts, while the glow
        // reaching out to 2.0 does not.
        sun.AddComponent<CircleCollider2D>().Radius = 1.1f;
        sun.AddComponent<PassiveTouchSensor>().Camera = camera;
        sun.AddComponent<Toggle>();
        sun.AddComponent<ToggleOnPassiveTouch>();
        sun.SetActive(true);
    }

    /// <summary>A bouncy tune looping under the yard, faded in by the run loop when the yard opens and out when it is left.</summary>
    public static void Tune(SceneObject root, AudioClip? clip)
    {
        var manager = root.AddComponent<MusicManager>();
        manager.StartFadeDuration = 1f;
        var obj = new SceneObject("YardTune");
        obj.Transform.SetParent(root.Transform, false);
        // Off until the source, the body and the rolloff are all linked, because the music
        // component acts on being enabled.
        obj.SetActive(false);
        var body = obj.AddComponent<Moveable>();
        var music = obj.AddComponent<MusicOnEnable>();
        var loop = new SceneObject("YardTuneLoop");
        loop.Transform.SetParent(obj.Transform, false);
        var source = loop.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        // The source must not start by itself: its object is handed to the music component below,
        // which is the one to play it.
        source.PlayOnAwake = false;
        music.Audio = loop;
        music.Moveable = body;
        music.AudioRolloffDistance = 100f;
        // Falls smoothly from 1 at the start to 0 at the end, so the tune is fullest close by and
        // gone at the far end of the rolloff.
        music.RolloffCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        music.Volume = 1f;
        obj.SetActive(true);
    }

    /// <summary>The lamp post and the pinwheel, with the snapping maps they add to the yard's.</summary>
    public static void Add(SceneObject root, Camera camera, Material material, Socket hand, Socket air, SnappingPieceAcceptor snapping, AudioClip click)
    {
        // The three toys do not depend on one another, so their order is free. The click serves
        // both the lamp's hook and the gate's clack.
        Lamp(root, material, snapping, click);
        Pinwheel(root, camera, material, hand, air);
        Gate(root, camera, material, click);
    }

    /// <summary>A little gate between two posts: dragged along its rail, flicked by a tap, clacking at either end.</summary>
    static void Gate(SceneObject root, Camera camera, Material material, AudioClip click)
    {
        float ground = PlaysetYard.GrassHeight;
        var frame = ScenePart.Make("GateFrame", new Vector3(GateX, ground, 3.5f), GateFrameMesh(), material);
        frame.Transform.SetParent(root.Transform, true);
        // Switching off the frame also holds back the panel parented to it, so one switch at the
        // end wakes the whole gate.
        frame.SetActive(false);
        var panel = ScenePart.Make("Gate", new Vector3(0f, 0f, -0.05f), GateMesh(), material);
        panel.Transform.SetParent(frame.Transform, false);
        var area = panel.AddComponent<TouchArea>();
        area.Camera = camera;
        // Extents are half sizes, so the touch area runs from 0 to 0.84 in height and 0.45 to each
        // side, just about the panel's own outline. It sits on the panel and slides along with it.
        area.Center = new Vector2(0f, 0.42f);
        area.Extents = new Vector2(0.45f, 0.42f);
        area.Priority = 4;
        panel.AddComponent<TouchAreaGrabber>();
        var gate = panel.AddComponent<SlidingPanel>();
        gate.Configure(SlidingPanel.Orientations.Horizontal, -GateTravel, GateTravel, mass: 2f, dragStiffness: 0.35f, friction: 0.08f, tapStrength: 0.6f);
        gate.SetSounds(Sound(panel, "GateClack", click, 0.7f), 0.2f, Sound(panel, "GateSwish", Swish(), 0.4f), 0.3f);
        // The driver lives on the still frame and is pointed at the moving panel, so the link has
        // to be made before the frame is switched on.
        frame.AddComponent<SlidingPanelDriver>().SlidingPanel = gate;
        frame.SetActive(true);
    }

    /// <summary>
    /// Returns the object that holds the source, not the source itself. It makes no sound on
    /// waking, so whoever receives it decides when it plays.
    /// </summary>
    static SceneObject Sound(SceneObject parent, string name, AudioClip clip, float volume)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.PlayOnAwake = false;
        return obj;
    }

    static AudioClip Swish()
    {
        // The noise below is laid over the buffer's whole length, so the two 0.3 values must
        // change together.
        var data = Dwellton.Content.Sound.Synth.Buffer(0.3f);
        Dwellton.Content.Sound.Synth.Noise(data, 0f, 0.3f, 0.12f, 0.8f, 7, 9f);
        return Dwellton.Content.Sound.Synth.Clip("GateSwish", data);
    }

    static void Lamp(SceneObject root, Material material, SnappingPieceAcceptor snapping, AudioClip click)
    {
        float ground = PlaysetYard.GrassHeight;
        var post = ScenePart.Make("LampPost", new Vector3(LampX, ground, 3f), PostMesh(), material);
        post.Transform.SetParent(root.Transform, true);
        post.SetActive(false);
        post.AddComponent<Layer>();
        post.AddComponent<SocketProximityMap>();
        // Appends to the acceptor's own list, so calling Add twice would leave two posts
        // registered.
        snapping.ProximityMaps.Add(post.GetComponent<SocketProximityMap>());

        // The lantern hangs from the arm: dark, or lit with a warm glow.
        var lantern = new SceneObject("Lantern");
        lantern.Transform.SetParent(post.Transform, false);
        // The lantern's rod reaches 0.325 above its origin, to 2.875 on the post, which lies
        // inside the arm drawn from 2.83 to 2.93. Move the lantern and the arm together.
        lantern.Transform.LocalPosition = new Vector3(0.75f, 2.55f, -0.1f);
        // Dark first, lit second: the Toggle added below is given no states, only these two
        // children.
        foreach (var (name, lit) in new[] { ("LanternOff", false), ("LanternOn", true) })
        {
            var state = ScenePart.Make(name, Vector3.Zero, LanternMesh(lit), material);
            state.Transform.SetParent(lantern.Transform, false);
        }
        lantern.AddComponent<Toggle>();

        // The hook on the post: whatever hangs there lights the lantern, and taking it off puts it out.
        var hookObj = new SceneObject("LampHook");
        hookObj.Transform.SetParent(post.Transform, false);
        hookObj.Transform.LocalPosition = new Vector3(0.32f, 1.35f, -0.2f);
        hookObj.AddComponent<Layer>();
        var hook = hookObj.AddComponent<Socket>();
        // The anchor is named by text. Taking it from the type keeps the name right if FootAnchor
        // is renamed or moved.
        hookObj.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        hookObj.AddComponent<SocketProximityPoint>();
        hookObj.AddComponent<DetachOnGrab>();
        // This component looks for a Socket on its own object when enabled, so it belongs on the
        // hook and not on the post; without one it would stay silent.
        var sound = hookObj.AddComponent<YardSocketSound>();
        sound.Clip = click;
        sound.Pitch = 0.8f;
        // The plate's bar is 0.1 thick and lowered by 0.05, so its upper edge is level with the
        // hook's origin. It spans -0.03 to 0.67 from the post's middle and so joins the post.
        var plate = ScenePart.Make("HookPlate", new Vector3(0f, -0.05f, 0.05f), HookMesh(), material);
        plate.Transform.SetParent(hookObj.Transform, false);
        var toggle = post.AddComponent<ToggleOnAttachAndDetach>();
        // The post is the common parent that ties hook and lantern together, so both must have
        // been built by this point.
        toggle.Toggle = lantern.GetComponent<Toggle>();
        toggle.Socket = hook;
        post.SetActive(true);
    }

    static void Pinwheel(SceneObject root, Camera camera, Material material, Socket hand, Socket air)
    {
        float ground = PlaysetYard.GrassHeight;
        var stick = ScenePart.Make("PinwheelStick", new Vector3(PinwheelX, ground, 4f), StickMesh(ground), material);
        stick.Transform.SetParent(root.Transform, true);
        stick.SetActive(false);

        // Swiped round its hub, or brushed by pieces flying or carried past, it spins; friction slows it.
        var head = ScenePart.Make("PinwheelBlades", new Vector3(0f, PinwheelHeadY - ground, -0.5f), BladesMesh(), material);
        head.Transform.SetParent(stick.Transform, false);
        var arm = head.AddComponent<Rotatable>();
        // The arm ends just inside the blade tips, which lie 0.7 from the hub, and the touch
        // square of 0.75 to each side takes in the whole wheel.
        arm.LocalEndPoint = new Vector2(0.65f, 0f);
        head.AddComponent<Grabbable>();
        head.AddComponent<TouchAreaGrabber>();
        var area = head.AddComponent<TouchArea>();
        area.Camera = camera;
        area.Extents = new Vector2(0.75f, 0.75f);
        area.Priority = 5;
        head.AddComponent<Spinner>();
        // The driver sits on the stick, which stays still, while the Spinner is on the blades
        // below it. The air and hand sockets are how it gets at pieces in flight or being carried.
        stick.AddComponent<SpinnerDriver>().Configure(air, hand, friction: 0.015f, maxAngularVelocity: 18f);
        stick.SetActive(true);
    }

    /// <summary>A rubber duck on a big coil spring: held and pulled it rocks and bounces toward the finger, and springs back when let go.</summary>
    public static void DuckRide(SceneObject root, Camera camera, Material material, AudioClip boing)
    {
        // Asks for the grass height at this very x, where the gate, lamp and pinwheel use the one
        // fixed height.
        float ground = PlaysetYard.GrassAt(DuckRideX);
        var stand = ScenePart.Make("DuckRideBase", new Vector3(DuckRideX, ground, 3.4f), RideBaseMesh(), material);
        stand.Transform.SetParent(root.Transform, true);
        var rock = new SceneObject("DuckRide");
        rock.Transform.SetParent(stand.Transform, false);
        rock.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.05f);
        rock.SetActive(false);
        // Rocking and bouncing are split between two objects: this outer one turns about the
        // coil's foot, and the duck inside it stretches. The stretch therefore follows the lean.
        var arm = rock.AddComponent<Rotatable>();
        arm.LocalEndPoint = new Vector2(0f, 1.6f);
        arm.Mass = 1.5f;
        var sway = rock.AddComponent<RotationSpring>();
        sway.Stiffness = 0.035f;
        sway.Damping = 0.05f;
        sway.RotationLimit = 24f;

        // The duck and its coil squash and stretch together from the coil's foot.
        var duck = ScenePart.Make("Duck", new Vector3(0f, 0f, -0.05f), DuckMesh(), material);
        duck.Transform.SetParent(rock.Transform, false);
        var bounce = duck.AddComponent<Stretchable>();
        // The drawn duck's height at rest, as its head tops out at 1.62 + 0.27 = 1.89. Change it
        // along with the mesh.
        bounce.UnstretchedSize = 1.9f;
        var springy = duck.AddComponent<StretchSpring>();
        springy.Stiffness = 0.07f;
        springy.Damping = 0.06f;
        springy.StretchLimit = 0.45f;
        var grab = duck.AddComponent<Grabbable>();
        duck.AddComponent<TouchAreaGrabber>();
        PlaysetYard.Kick(duck, camera, springy, new Vector2(0f, -0.25f), 0f, boing, 1.35f);
        // No TouchArea is added in this method, so it counts on the duck having one after Kick.
        // Moving this line above that call could leave nothing to set and throw.
        duck.GetComponent<TouchArea>()!.Priority = 4;
        // Comes last because it joins the grab, the arm and the stretch, all of which must exist
        // by now.
        duck.AddComponent<SpringRideDragger>().Configure(grab, arm, bounce, strength: 0.2f, damping: 0.2f, limit: 0.5f);
        rock.AddComponent<SpringRideDriver>();
        rock.SetActive(true);
    }

    // ---- pictures ----

    static Mesh RideBaseMesh()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.85f, 0.15f), 0.25f);
        b.Ellipse(new Vector2(0f, 0.08f), new Vector2(0.62f, 0.13f), new ShapeStyle(Palette.Teal, 0.05f, 0.2f));
        // A dark disc 0.64 wide for the coil's foot plate, which is 0.5 wide and stands at about
        // this height, since the rocking part is raised by 0.1.
        b.Ellipse(new Vector2(0f, 0.12f), new Vector2(0.32f, 0.05f), ShapeStyle.Flat(Palette.Darker(Palette.Teal, 0.2f)));
        return b.ToMesh("DuckRideBase");
    }

    /// <summary>A coil spring standing on its origin, with a rubber duck seat on top and a handle to hold.</summary>
    static Mesh DuckMesh()
    {
        var b = new ShapeBuilder();
        var steel = Palette.Darker(Palette.Lilac, 0.35f);
        // Five rings 0.17 apart, from 0.1 to 0.78. The body's underside is at 1.2 - 0.42 = 0.78,
        // so it meets the top ring without a gap.
        for (int i = 0; i < 5; i++)
        {
            float y = 0.1f + i * 0.17f;
            b.Ellipse(new Vector2(0f, y), new Vector2(0.3f, 0.075f), new ShapeStyle(Palette.Lighter(steel, 0.35f), 0.04f, 0.25f, Palette.Ink));
        }
        b.RoundedRect(new Vector2(0f, 0.02f), new Vector2(0.5f, 0.08f), 0.04f, new ShapeStyle(steel, 0.03f, 0.2f));
        var yellow = new ShapeStyle(Palette.Sun, 0.07f, 0.22f, Palette.OutlineOf(Palette.Tangerine));
        // Body with a tail, then the head with its beak, eye and cheek.
        ReadOnlySpan<(Vector2, float)> body = [(new(0f, 1.2f), 0.42f), (new(-0.38f, 1.22f), 0.3f), (new(0.3f, 1.15f), 0.34f), (new(-0.62f, 1.42f), 0.14f)];
        b.Blob(body, yellow);
        b.Ellipse(new Vector2(-0.05f, 1.25f), new Vector2(0.26f, 0.14f), ShapeStyle.Flat(Palette.Lighter(Palette.Sun, 0.35f)));
        // The handle goes in after the body and before the head. Its stem ends at 1.82, inside the
        // crossbar centred on 1.8.
        b.RoundedRect(new Vector2(0.18f, 1.66f), new Vector2(0.08f, 0.32f), 0.04f, ShapeStyle.Flat(Palette.Darker(Palette.Teal, 0.1f)));
        b.RoundedRect(new Vector2(0.18f, 1.8f), new Vector2(0.42f, 0.09f), 0.045f, new ShapeStyle(Palette.Teal, 0.03f, 0.2f));
        b.Circle(new Vector2(0.42f, 1.62f), 0.27f, yellow);
        Span<Vector2> beak = stackalloc Vector2[] { new(0.62f, 1.6f), new(0.88f, 1.54f), new(0.64f, 1.47f) };
        b.Polygon(beak, new ShapeStyle(Palette.Tangerine, 0.03f, 0.1f));
        b.Ellipse(new Vector2(0.5f, 1.68f), new Vector2(0.045f, 0.065f), ShapeStyle.Flat(Palette.Ink));
        b.Circle(new Vector2(0.515f, 1.7f), 0.015f, ShapeStyle.Flat(Color.White));
        b.Ellipse(new Vector2(0.46f, 1.53f), new Vector2(0.07f, 0.04f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        return b.ToMesh("DuckRide");
    }

    static Mesh CoolSun()
    {
        var b = new ShapeBuilder();
        // Drawn about the origin, because the touch circle on the sun is centred there too.
        b.Glow(Vector2.Zero, new Vector2(2.0f), Palette.Cream, 0.55f);
        b.Circle(Vector2.Zero, 1.05f, new ShapeStyle(Palette.Sun, 0.08f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        var glass = new ShapeStyle(Palette.Ink, 0.04f, 0.15f, Palette.Ink);
        b.RoundedRect(new Vector2(-0.34f, 0.17f), new Vector2(0.5f, 0.3f), 0.12f, glass);
        b.RoundedRect(new Vector2(0.34f, 0.17f), new Vector2(0.5f, 0.3f), 0.12f, glass);
        // The lenses leave a gap from -0.09 to 0.09, and a bridge 0.25 wide overlaps both, so the
        // glasses read as one piece.
        b.RoundedRect(new Vector2(0f, 0.24f), new Vector2(0.25f, 0.06f), 0.03f, ShapeStyle.Flat(Palette.Ink));
        // The two glints are not mirrored: each lies 0.08 left of its lens's middle, so the light
        // seems to come from one side.
        b.Ellipse(new Vector2(-0.42f, 0.24f), new Vector2(0.1f, 0.04f), ShapeStyle.Flat(Color.White.WithAlpha(0.6f)));
        b.Ellipse(new Vector2(0.26f, 0.24f), new Vector2(0.1f, 0.04f), ShapeStyle.Flat(Color.White.WithAlpha(0.6f)));
        b.Ellipse(new Vector2(-0.55f, -0.12f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        b.Ellipse(new Vector2(0.55f, -0.12f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        b.Arc(new Vector2(0f, -0.02f), 0.34f, 0.09f, 200f, 340f, Palette.Ink);
        return b.ToMesh("SunCool");
    }

    static Mesh PostMesh()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0f), new Vector2(0.35f, 0.08f));
        var iron = new ShapeStyle(Palette.Darker(Palette.Lilac, 0.45f), 0.05f, 0.25f, Palette.Ink);
        b.RoundedRect(new Vector2(0f, 1.45f), new Vector2(0.16f, 2.9f), 0.07f, iron);
        b.RoundedRect(new Vector2(0f, 0.12f), new Vector2(0.42f, 0.24f), 0.08f, iron);
        // The arm starts inside the post at -0.05 and reaches 0.85, past the 0.75 where the
        // lantern hangs.
        b.RoundedRect(new Vector2(0.4f, 2.88f), new Vector2(0.9f, 0.1f), 0.05f, iron);
        b.Circle(new Vector2(0f, 2.95f), 0.12f, iron);
        return b.ToMesh("YardLampPost");
    }

    static Mesh LanternMesh(bool lit)
    {
        var b = new ShapeBuilder();
        var frame = new ShapeStyle(Palette.Darker(Palette.Lilac, 0.45f), 0.04f, 0.2f, Palette.Ink);
        // Lit and dark share the same frame and glass outline, so switching does not make the
        // lantern jump. Only the glow, the glass colour, the flame and the mesh name differ.
        if (lit) b.Glow(new Vector2(0f, -0.35f), new Vector2(1.3f), Palette.Butter, 0.6f);
        b.RoundedRect(new Vector2(0f, 0.15f), new Vector2(0.05f, 0.35f), 0.02f, frame);
        b.Polygon(new[] { new Vector2(-0.3f, -0.05f), new Vector2(0.3f, -0.05f), new Vector2(0.15f, 0.12f), new Vector2(-0.15f, 0.12f) }, frame);
        var glassColour = lit ? Palette.Butter : Palette.Lighter(Palette.SkyBottom, 0.2f);
        b.RoundedRect(new Vector2(0f, -0.35f), new Vector2(0.42f, 0.55f), 0.1f, new ShapeStyle(glassColour, 0.05f, 0.3f, Palette.Ink));
        if (lit) b.Ellipse(new Vector2(0f, -0.38f), new Vector2(0.09f, 0.14f), ShapeStyle.Flat(Palette.Tangerine));
        b.RoundedRect(new Vector2(0f, -0.66f), new Vector2(0.5f, 0.09f), 0.04f, frame);
        return b.ToMesh(lit ? "YardLanternOn" : "YardLanternOff");
    }

    static Mesh HookMesh()
    {
        var b = new ShapeBuilder();
        var iron = new ShapeStyle(Palette.Darker(Palette.Lilac, 0.45f), 0.04f, 0.2f, Palette.Ink);
        b.RoundedRect(new Vector2(0f, 0f), new Vector2(0.7f, 0.1f), 0.05f, iron);
        b.Polygon(new[] { new Vector2(-0.3f, -0.04f), new Vector2(-0.3f, -0.3f), new Vector2(-0.22f, -0.04f) }, iron);
        return b.ToMesh("YardLampHook");
    }

    static Mesh GateFrameMesh()
    {
        var b = new ShapeBuilder();
        var wood = new ShapeStyle(Palette.Bark, 0.05f, 0.25f);
        // Half the rail's length, derived from the travel so that the posts move out if the gate
        // slides further. At 0.5 it is 1.0: the posts' inner faces are at 0.97, and the panel,
        // 0.43 to each side, stops at 0.93, just short of them.
        float reach = GateTravel + 0.5f;
        b.SoftShadow(Vector2.Zero, new Vector2(reach + 0.3f, 0.08f));
        b.RoundedRect(new Vector2(0f, 0.95f), new Vector2(2f * reach + 0.2f, 0.09f), 0.045f, wood);
        foreach (float x in new[] { -reach - 0.05f, reach + 0.05f })
        {
            b.RoundedRect(new Vector2(x, 0.5f), new Vector2(0.16f, 1.0f), 0.06f, wood);
            b.Circle(new Vector2(x, 1.02f), 0.1f, wood);
        }
        return b.ToMesh("YardGateFrame");
    }

    static Mesh GateMesh()
    {
        var b = new ShapeBuilder();
        var paint = new ShapeStyle(Palette.Cream, 0.05f, 0.2f, Palette.OutlineOf(Palette.Peach));
        // Counting from -2 to 2 centres the five slats on the origin. They are 0.12 wide and 0.17
        // apart, which leaves gaps of 0.05 bridged by the two crossbars.
        for (int i = -2; i <= 2; i++)
        {
            float x = i * 0.17f;
            b.RoundedRect(new Vector2(x, 0.4f), new Vector2(0.12f, 0.72f), 0.05f, paint);
            b.Polygon(new[] { new Vector2(x - 0.06f, 0.76f), new Vector2(x + 0.06f, 0.76f), new Vector2(x, 0.86f) }, paint);
        }
        b.RoundedRect(new Vector2(0f, 0.25f), new Vector2(0.86f, 0.1f), 0.04f, paint);
        b.RoundedRect(new Vector2(0f, 0.58f), new Vector2(0.86f, 0.1f), 0.04f, paint);
        b.Circle(new Vector2(0.32f, 0.42f), 0.05f, ShapeStyle.Flat(Palette.Tangerine));
        return b.ToMesh("YardGate");
    }

    static Mesh StickMesh(float ground)
    {
        var b = new ShapeBuilder();
        // Must match the height Pinwheel gives the blades, or the hub would float off the stick's
        // end. The ground has to lie below PinwheelHeadY for the stick to have any length.
        float height = PinwheelHeadY - ground;
        b.SoftShadow(Vector2.Zero, new Vector2(0.22f, 0.06f));
        b.RoundedRect(new Vector2(0f, height * 0.5f), new Vector2(0.1f, height), 0.05f, new ShapeStyle(Palette.Bark, 0.04f, 0.2f));
        return b.ToMesh("YardPinwheelStick");
    }

    static Mesh BladesMesh()
    {
        var b = new ShapeBuilder();
        var colours = new[] { Palette.Coral, Palette.Butter, Palette.Teal, Palette.Lilac };
        // The colours are indexed directly, so there must be at least as many as there are blades.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.7f;
            // The third corner is turned 0.9 radians on from the tip, short of the quarter turn of
            // about 1.57 to the next blade. That leaves gaps between the blades and leans them all
            // the same way round.
            var side = new Vector2(MathF.Cos(a + 0.9f), MathF.Sin(a + 0.9f)) * 0.45f;
            b.Polygon(new[] { Vector2.Zero, tip, side }, new ShapeStyle(colours[i], 0.04f, 0.25f));
        }
        b.Circle(Vector2.Zero, 0.08f, new ShapeStyle(Palette.Cream, 0.03f, 0.2f));
        return b.ToMesh("YardPinwheel");
    }
}
