/*
 * Builds the whole meadow scene in code: Declare registers Build under the scene path, and Build
 * makes the root, the camera rig, the parallax layers back to front, then the moving and playable
 * parts. Child, Node, ParallaxLayer and Part are the small builders the rest goes through, while
 * Bunting, LightString and Rope set up Bezier ribbons. One material is shared by most meshes, and
 * one MeadowStepper collects the pan, pole, ribbons and flags before DayAndNight, Weather, Breeze
 * and Toy receive it. The order matters: later steps use objects made by earlier ones, and the
 * static PoleParts list carries the two poles from Bunting to the day and night setup.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendlePlayset.Bezier;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using WendlePlayset.Parallax;
using WendlePlayset.Spots;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset;

/// <summary>
/// A meadow about three screens wide that pans under the finger: far mountains and clouds barely move, the hills a
/// little, the barn and the trees more, the road and its fences with the finger, and the tall grass in front fastest.
/// Bunting sways between two poles, a string of lights hangs along the barn fence and a rope loops over the road's
/// fence.
/// </summary>
public static partial class PlaysetMeadow
{
    /// <summary>
    /// The key the scene is registered under in Declare; changing it changes where the catalog
    /// files the scene.
    /// </summary>
    public const string Path = "Assets/Dwellton/Scenes/PlaysetMeadow.scene";

    public const float FocalLength = 10f;
    /// <summary>
    /// The pan range handed to PanRig, 36 units from end to end. The road floors laid in Toy run
    /// from -32 to 32, so they reach 14 units past it on either side; widen them too if these
    /// margins grow that far.
    /// </summary>
    public const float MarginLeft = -18f;
    public const float MarginRight = 18f;
    public const float BleedLimit = 1.5f;

    /// <summary>The parallax depths of the layers, back to front.</summary>
    public const float SkyDepth = 300f, MountainDepth = 60f, CloudDepth = 40f, HillDepth = 20f, BarnDepth = 8f, PlayDepth = 0f, FrontDepth = -3f;

    /// <summary>Where the ground of the play plane meets the road.</summary>
    public const float GroundTop = -1.9f;

    /// <summary>
    /// Only passes Build to the catalog as a delegate; nothing is constructed until the catalog
    /// calls it.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    public static void Build(Scene scene)
    {
        var material = new Material { Name = "PlaysetMeadow" };
        var root = new SceneObject("PlaysetMeadow");
        root.AddComponent<Layer>();
        root.AddComponent<SpotManager>();

        // The rig holds the camera and the pan body side by side, so the layers are not children
        // of the camera. Its ParallaxTransform and projector are added before any layer node is
        // created beneath it.
        var rig = Child(root, "PanRig");
        rig.AddComponent<ParallaxTransform>();
        var projector = rig.AddComponent<ParallaxProjector>();
        projector.Configure(FocalLength, Vector2.Zero);
        var camera = ScenePart.MainCamera(Palette.SkyTop);
        camera.Transform.SetParent(rig.Transform, false);
        // Far enough back that the depth layers stacked toward the viewer all stay in front of it.
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -40f);
        // Must run before Toy, which fetches a Confiner and a PanTargetTracker from this same rig
        // and uses both without a null check.
        var pan = PanRig(rig, camera);

        // Every layer hangs from this one node at depth 0, so moving it carries the whole scenery,
        // and each layer's own depth sets its share of the movement.
        var panBody = Child(rig, "Pan");
        Node(panBody, 0f);
        panBody.AddComponent<Moveable>();

        var sky = ParallaxLayer(panBody, "Sky", SkyDepth);
        var skyGradient = Part(sky, "SkyGradient", Sky(), material);
        var stars = Part(sky, "Stars", Stars(), FadingMaterial("MeadowStars"));
        var sun = Part(sky, "Sun", Sun(), material, new Vector3(SunUp.X, SunUp.Y, 0f));
        var moon = Part(sky, "Moon", Moon(), material, new Vector3(MoonDown.X, MoonDown.Y, 0f));

        var mountains = ParallaxLayer(panBody, "Mountains", MountainDepth);
        var range = Part(mountains, "MountainRange", Mountains(), material);

        var clouds = ParallaxLayer(panBody, "Clouds", CloudDepth);
        var cloudBank = Part(clouds, "CloudBank", Clouds(), material);

        var hills = ParallaxLayer(panBody, "Hills", HillDepth);
        var rolling = Part(hills, "RollingHills", Hills(), material);

        var farm = ParallaxLayer(panBody, "Farm", BarnDepth);
        var meadow = Part(farm, "Meadow", FarMeadow(), material);
        var trees = Part(farm, "Trees", Trees(), material);
        var barn = Part(farm, "Barn", Barn(), material, new Vector3(BarnX, BarnGround, 0f));
        var windows = Part(farm, "BarnWindowsLit", LitWindows(), FadingMaterial("MeadowBarnWindows"), new Vector3(BarnX, BarnGround, 0f));
        var barnFence = Part(farm, "BarnFence", BarnFence(), material);
        LightString(farm, material);

        var play = ParallaxLayer(panBody, "PlayPlane", PlayDepth);
        var ground = Part(play, "Ground", Ground(), material);
        var road = Part(play, "Road", Road(), material);
        var fences = Part(play, "Fences", Fences(), material);
        var rope = Rope(play, material);
        // The list is static and outlives a build. Without this clear, a second build would append
        // its poles at indexes 2 and 3, and the PoleParts[0] and PoleParts[1] used below would
        // still be the first build's poles.
        PoleParts.Clear();
        var (bunting, swaying, flags) = Bunting(play, material);

        var front = ParallaxLayer(panBody, "FrontGrass", FrontDepth);
        var tall = Part(front, "TallGrass", FrontGrass(), material);

        // Filled in completely here, because the four setup calls that follow are given this same
        // stepper.
        var stepper = root.AddComponent<MeadowStepper>();
        stepper.Pan = pan;
        stepper.SwayingPole = swaying;
        stepper.Bunting = bunting;
        stepper.Rope = rope;
        stepper.Flags.AddRange(flags);

        var bake = BakeContext.Current;
        var sounds = new MeadowClips(bake);
        // Pairs each tinted part with its night colour. The poles come by index, left then right,
        // in the order Bunting added them, so this call has to stay after Bunting.
        DayAndNight(stepper, root, play, camera, material, sounds, sun, moon, stars, windows,
            (skyGradient, NightSky), (range, NightFar), (cloudBank, NightFar), (rolling, NightHills), (meadow, NightHills),
            (trees, NightHills), (barn, NightNear), (barnFence, NightNear), (ground, NightNear), (road, NightNear),
            (fences, NightNear), (tall, NightNear), (PoleParts[0], NightNear), (PoleParts[1], NightNear));
        Weather(stepper, play, camera, material, sounds);
        Breeze(stepper, root, play, camera, material, sounds, pan);
        Toy(root, play, camera, material, rig, stepper, sounds);

        // The playset's run loop at the root: spots (the stepper among them), sockets, the pan, then the sound gates.
        root.AddComponent<WendlePlayset.Scene.PlaysetSceneController>();
        Shell.HomeButtonTemplate.AddTo(root);
    }

    // ---- rig ----

    static PanController PanRig(SceneObject rig, Camera camera) =>
        PanChain.Add(rig, camera, MarginLeft, MarginRight, BleedLimit, 0.4f).Controller;

    /// <summary>
    /// Parents without keeping the world position, then sets the local one, so the object lands at
    /// the given offset from its parent; leaving out local puts it exactly on the parent.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 local = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        obj.AddComponent<Layer>();
        return obj;
    }

    /// <summary>
    /// Expects an object that already has its parent, as Child provides. The ParallaxParent value
    /// is thrown away, so the read matters only for what the getter does, and it comes before
    /// position and depth are assigned.
    /// </summary>
    static ParallaxTransform Node(SceneObject obj, float depth)
    {
        var node = obj.AddComponent<ParallaxTransform>();
        _ = node.ParallaxParent;
        node.LocalParallaxPosition = Vector2.Zero;
        node.LocalParallaxDepth = depth;
        return node;
    }

    static SceneObject ParallaxLayer(SceneObject panBody, string name, float depth)
    {
        var obj = Child(panBody, name);
        Node(obj, depth);
        return obj;
    }

    /// <summary>
    /// Unlike Child, this also gives the object a mesh and material; parts have no parallax node of
    /// their own and move with the layer they sit in.
    /// </summary>
    static SceneObject Part(SceneObject layer, string name, Mesh mesh, Material material, Vector3 local = default)
    {
        var obj = ScenePart.MakeChild(layer, name, local, mesh, material);
        obj.AddComponent<Layer>();
        return obj;
    }

    // ---- ribbons ----

    static readonly Color[] s_FlagColours = { Palette.Coral, Palette.Butter, Palette.Teal, Palette.Lilac, Palette.Blush, Palette.Tangerine };

    // The bake is single-threaded: the poles made by one build are tinted by the same build.
    static readonly List<SceneObject> PoleParts = new();

    /// <summary>
    /// The poles stand 5.2 units apart. PoleHeight also places both ends of the string, so changing
    /// it moves the string along with it.
    /// </summary>
    const float BuntingLeft = -6.6f, BuntingRight = -1.4f, PoleHeight = 3.4f;

    /// <summary>
    /// Returns what the stepper needs to animate: the ribbon, the right pole's transform and the
    /// flags. As a side effect it adds both poles to PoleParts, left first.
    /// </summary>
    static (BezierRenderer Bunting, Transform Swaying, List<Transform?> Flags) Bunting(SceneObject play, Material material)
    {
        // The pole feet stand 0.55 below the ground's top edge, at -2.45, which puts the string's
        // ends at -2.45 + 3.4 - 0.1 = 0.85.
        float baseY = GroundTop - 0.55f;
        PoleParts.Add(Part(play, "LeftPole", Pole(), material, new Vector3(BuntingLeft, baseY, 0f)));
        var swaying = Part(play, "RightPole", Pole(), material, new Vector3(BuntingRight, baseY, 0f));
        PoleParts.Add(swaying);
        var topLeft = new Vector3(BuntingLeft, baseY + PoleHeight - 0.1f, 0f);

        var obj = Child(play, "Bunting");
        // Kept inactive until the settings, points and flags are all in place, so the ribbon never
        // runs half configured. LightString and Rope do the same.
        obj.SetActive(false);
        var ribbon = obj.AddComponent<BezierRenderer>();
        ribbon.Reset();
        // Continuous because the far end moves with the pole after the build; the light string's
        // ends stay put and use Once.
        ribbon.Mode = BezierRenderer.UpdateMode.Continuous;
        ribbon.SampleCount = 20;
        ribbon.Thickness = BezierRenderer.ThicknessMode.Constant;
        ribbon.ConstantThickness = 0.07f;
        ribbon.Colour = BezierRenderer.ColourMode.Gradient;
        var gradient = new ColorGradient();
        gradient.SetKeys(
            new[] { new GradientColorKey(Palette.Berry, 0f), new GradientColorKey(Palette.Tangerine, 0.5f), new GradientColorKey(Palette.Lilac, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        ribbon.ColourGradient = gradient;
        ribbon.SharedMaterial = material;
        ribbon.StartPoint!.Position = topLeft;
        ribbon.StartControl!.Position = topLeft + new Vector3(1.4f, -1.1f, 0f);
        // The far end hangs from the swaying pole's top, so the string sags and swings with it.
        ribbon.EndPoint!.SetParent(swaying.Transform, false);
        ribbon.EndPoint.LocalPosition = new Vector3(0f, PoleHeight - 0.1f, 0f);
        ribbon.EndControl!.SetParent(swaying.Transform, false);
        // Mirrors the near control: 1.4 inward and 1.1 below the end, so with the pole upright the
        // string sags evenly.
        ribbon.EndControl.LocalPosition = new Vector3(-1.4f, PoleHeight - 1.2f, 0f);

        var flags = new List<Transform?>();
        for (int i = 0; i < 9; i++)
        {
            // Six colours serve nine flags, so the seventh starts again at Coral. The slightly
            // negative z brings flags nearer the camera than the string. They all start at the
            // same spot; their transforms go to the stepper's Flags.
            var flag = ScenePart.MakeChild(obj, $"Flag{i + 1}", new Vector3(0f, 0f, -0.01f), Flag(s_FlagColours[i % s_FlagColours.Length]), material);
            flags.Add(flag.Transform);
        }
        obj.SetActive(true);
        return (ribbon, swaying.Transform, flags);
    }

    /// <summary>
    /// Shared by the barn, its lit windows and the light string, so changing these moves all three
    /// together.
    /// </summary>
    const float BarnX = 6.2f, BarnGround = -1.25f;

    /// <summary>Bulbs on a wire: the width swells at every other sample and vanishes between, so each knob is a bulb.</summary>
    static KnobAndTubeBezierRenderer LightString(SceneObject farm, Material material)
    {
        var wire = Child(farm, "FenceWire");
        wire.SetActive(false);
        var line = wire.AddComponent<BezierRenderer>();
        line.Reset();
        line.Mode = BezierRenderer.UpdateMode.Once;
        line.SampleCount = 16;
        line.ConstantThickness = 0.04f;
        line.ConstantColour = Palette.Ink;
        line.SharedMaterial = material;
        var obj = Child(farm, "FenceLights");
        obj.SetActive(false);
        var lights = obj.AddComponent<KnobAndTubeBezierRenderer>();
        lights.Reset();
        lights.Mode = BezierRenderer.UpdateMode.Once;
        lights.KnobVertCount = 14;
        // Used for both SampleCount and the curve's keys, which must match for each sample to fall
        // on a key. It must also be odd, so that the last index is even and the string ends at
        // zero width.
        const int samples = 15;
        lights.SampleCount = samples;
        lights.Thickness = BezierRenderer.ThicknessMode.Curve;
        var curve = new AnimationCurve();
        // Even samples get width 0 and odd ones 0.15, so 15 samples give seven bulbs, at j = 1, 3,
        // up to 13. The cast keeps the division from truncating: j = 7 gives 0.5, not 0.
        for (int j = 0; j < samples; j++) curve.AddKey((float)j / (samples - 1), j % 2 == 0 ? 0f : 0.15f);
        lights.ThicknessCurve = curve;
        lights.Colour = BezierRenderer.ColourMode.Constant;
        lights.ConstantColour = Palette.Butter;
        lights.SharedMaterial = material;
        float y = BarnGround + 1.05f;
        lights.StartPoint!.Position = new Vector3(BarnX - 5.2f, y, 0f);
        lights.StartControl!.Position = new Vector3(BarnX - 3.6f, y - 0.55f, 0f);
        lights.EndControl!.Position = new Vector3(BarnX - 2.4f, y - 0.55f, 0f);
        lights.EndPoint!.Position = new Vector3(BarnX - 1.8f, y + 0.35f, 0f);
        // The wire copies the lights' four points, so the bulbs sit on it; reshape the curve
        // through the lights alone. Both are drawn in Once mode, so the points are set before
        // activation.
        line.StartPoint!.Position = lights.StartPoint.Position;
        line.StartControl!.Position = lights.StartControl.Position;
        line.EndControl!.Position = lights.EndControl.Position;
        line.EndPoint!.Position = lights.EndPoint.Position;
        wire.SetActive(true);
        obj.SetActive(true);
        return lights;
    }

    static BezierRenderer Rope(SceneObject play, Material material)
    {
        var obj = Child(play, "Rope");
        obj.SetActive(false);
        var rope = obj.AddComponent<BezierRenderer>();
        rope.Reset();
        // Manual leaves redrawing to an explicit request; the renderer is returned so that Build
        // can hand it to the stepper.
        rope.Mode = BezierRenderer.UpdateMode.Manual;
        rope.SampleCount = 16;
        rope.Thickness = BezierRenderer.ThicknessMode.Constant;
        rope.ConstantThickness = 0.09f;
        rope.Colour = BezierRenderer.ColourMode.Constant;
        rope.ConstantColour = Palette.Darker(Palette.Bark, 0.15f);
        rope.SharedMaterial = material;
        float top = GroundTop + 1.05f;
        // Spans two post gaps, from one gap past FenceStart to three. The controls hang 1.1 below
        // the ends, but a cubic curve reaches only three quarters of that, so the middle sags
        // about 0.83.
        rope.StartPoint!.Position = new Vector3(FenceStart + FencePostGap, top, 0f);
        rope.StartControl!.Position = new Vector3(FenceStart + FencePostGap + 0.4f, top - 1.1f, 0f);
        rope.EndControl!.Position = new Vector3(FenceStart + 3f * FencePostGap - 0.4f, top - 1.1f, 0f);
        rope.EndPoint!.Position = new Vector3(FenceStart + 3f * FencePostGap, top, 0f);
        obj.SetActive(true);
        return rope;
    }
}
