/*
 * Builds a springy toy's round trip between the table and a basket, with a plant, a lid and a hose
 * beside it. A state graph drives the toy: a tap in Idle starts Fly, Landed fires the one-off
 * effects, and another tap starts Fly Home, which ends in Back. Both flights share one ThrowPath
 * and one ribbon, laid afresh from the toy's current place each time. Plant returns its bend
 * driver, which Toy needs for the landing. Basket returns the lid's mover with the point it is
 * thrown toward, and builds the hose as well.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Dwellton.Content.Graphs;
using Dwellton.Bend;
using Dwellton.Motion2D;
using Dwellton.Utils;
using Engine;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Content.Toolkit;

/// <summary>
/// The springy toy on the table, the basket it is thrown into, the hose running from the basket and the potted
/// plant. A tap on the toy lays an arc to the basket and flies it there; the landing squashes it, wobbles its
/// head, throws the basket lid open and kicks the plant. Tapped in the basket, it flies home to the table.
/// </summary>
public static partial class ToolkitCheckScene
{
    /// <summary>The toy's feet on the table, in the scene; its middle is at window pixel (402, 440).</summary>
    public static readonly Vector3 ToyPosition = new(-3.3f, -2f, -2f);
    public static readonly Vector3 BasketPosition = new(6.4f, -3.7f, 0f);
    public static readonly Vector3 PlantPosition = new(3.1f, -2f, 4f);

    /// <summary>
    /// One number sets the coil's unstretched size, the head's starting height and the height that
    /// the stepper multiplies by the stretch. If these differed, the head would jump off the coil
    /// at the first step.
    /// </summary>
    const float BodyHeight = 0.95f;
    public const string ToyBoingPath = "Assets/Dwellton/Sounds/ToyBoing.wav";

    [ContentDeclarations]
    static void DeclareToy(ContentCatalog c) => c.Asset(ToyBoingPath, _ => Synth.Pop("ToyBoing", 0.7f));

    static BezierBendableVelocityDriver Plant(Material material)
    {
        var plant = new SceneObject("Potted Plant");
        plant.Transform.Position = PlantPosition;
        ScenePart.MakeChild(plant, "Pot", new Vector3(0f, 0f, -0.1f), Pot(), material);

        // The leaves take a material of their own, on the spine-bending shader, while the pot is
        // drawn with the shared one and stays rigid.
        var leaves = ScenePart.MakeChild(plant, "Leaves", new Vector3(0f, 0.7f, 0f), Leaves(), new Material(SpineBendShader.ShaderName) { Name = "Plant Bend" });
        var spine = leaves.AddComponent<BezierBendable>();
        spine.Reset();
        var driver = leaves.AddComponent<BezierBendableVelocityDriver>();
        driver.MaxVelocityBend = 26f;
        driver.MaxIdleBend = 4f;
        driver.IdleFrequency = 0.3f;
        driver.Damping = 0.01f;
        driver.Springyness = 10f;

        var area = plant.AddComponent<TouchArea>();
        area.Center = new Vector2(0f, 1.2f);
        area.Extents = new Vector2(0.8f, 1.2f);
        plant.AddComponent<TouchController>();
        plant.AddComponent<BendOnTouch>().Driver = driver;
        return driver;
    }

    static void Toy(Material material, BezierBendableVelocityDriver plant)
    {
        var toy = new SceneObject("Springy Toy");
        toy.Transform.Position = ToyPosition;
        ScenePart.MakeChild(toy, "Base", new Vector3(0f, 0f, 0.2f), ToyBase(), material);

        var body = ScenePart.MakeChild(toy, "Body", new Vector3(0f, 0f, 0.1f), Coil(), material);
        var stretchable = body.AddComponent<Stretchable>();
        stretchable.UnstretchedSize = BodyHeight;
        var stretch = body.AddComponent<StretchSpring>();
        stretch.Stretchable = stretchable;
        stretch.Stiffness = 0.05f;
        stretch.Damping = 0.1f;
        stretch.StretchLimit = 0.5f;

        var head = ScenePart.MakeChild(toy, "Head", new Vector3(0f, BodyHeight, 0f), ToyHead(), material);
        var rotatable = head.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, 0.8f);
        var wobble = head.AddComponent<RotationSpring>();
        wobble.Rotatable = rotatable;
        wobble.Stiffness = 0.04f;
        wobble.Damping = 0.06f;
        wobble.RotationLimit = 35f;
        var dock = head.AddComponent<MoveableDock>();

        // The face is a sibling of the head, not its child, so it is tied to the head through the
        // dock. Its starting height of 0.95 + 0.42 = 1.37 is the middle of the head's big circle,
        // and z -0.1 puts it in front of the head.
        var face = ScenePart.MakeChild(toy, "Face Plate", new Vector3(0f, BodyHeight + 0.42f, -0.1f), ToyFace(), material);
        face.AddComponent<Moveable>();
        face.AddComponent<MoveableAnchor>().Dock = dock;

        // The stepper applies the stretch, then the rotation, then sets the head's height from the
        // body, and updates the dock last so that the face follows the head's new place. With the
        // body stretched to 1.2, the head goes to 0.95 × 1.2 = 1.14.
        toy.AddComponent<SpringStepper>().Configure(new RotationSpring?[] { wobble }, new StretchSpring?[] { stretch }, new MoveableDock?[] { dock }, stretchable, head.Transform, BodyHeight);
        var bounce = toy.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(0.7f, -1f, 0f), false, 1f);
        bounce.Damper = 0.12f;
        bounce.ForceStrength = 0.15f;

        var area = toy.AddComponent<TouchArea>();
        area.Center = new Vector2(0f, 1f);
        area.Extents = new Vector2(0.75f, 1.05f);
        toy.AddComponent<TouchController>();

        var (lid, lidGoal) = Basket(material);
        var target = new SceneObject("Basket Target");
        // Depth -1.5 lies between the basket's back at -1 and its front at -3. The toy's parts
        // reach from 0.2 behind that to 0.1 before it, so the whole toy ends up inside the basket.
        target.Transform.Position = BasketPosition + new Vector3(0f, -0.2f, -1.5f);

        var home = new SceneObject("Table Spot");
        home.Transform.Position = ToyPosition + new Vector3(0f, 0f, 0.5f);

        var graph = StateGraph.Create("ToyMachine", toy.Transform);
        var idle = graph.State("Idle");
        var fly = graph.State("Fly");
        var landed = graph.State("Landed");
        var flyHome = graph.State("Fly Home");
        var back = graph.State("Back");

        // The arc stays out of the toy's tree, or it would fly along with it.
        var pathObject = new SceneObject("Throw Path");
        var trail = pathObject.AddComponent<KnobAndTubeBezierRenderer>();
        trail.Reset();
        trail.Update = BezierRenderer.UpdateMode.Manual;
        trail.SampleCount = 32;
        trail.KnobVertCount = 8;
        trail.SetThickness(BezierRenderer.ThicknessMode.Constant, 0.09f, default);
        trail.SetColour(BezierRenderer.ColourMode.Constant, Palette.Cream.WithAlpha(0.8f));
        trail.SharedMaterial = material;
        var path = pathObject.AddComponent<ThrowPath>();
        path.Bezier = trail;
        path.HeightToMin = 5.6f;
        path.HeightToMax = 6.4f;

        // The action is kept in a variable because SF_PathComplete has to watch the very updater
        // that moves the toy in this state. Fly Home has one of its own for the same reason.
        var updater = fly.Action<SA_ThrowPathUpdater>(a =>
        {
            a.MoveTransform = toy.Transform;
            a.ThrowPath = path;
            a.Speed = 0.75f;
            a.AimAtMovementDirection = true;
        });
        // The order counts: the path is laid from where the toy is now, its object is switched on,
        // and then the mesh is built. The ribbon is in manual mode, so a build before the laying
        // would show the previous arc.
        fly.OnEnter(
            fly.Action<SA_LayThrowPath>(a => { a.Path = path; a.From = toy.Transform; a.To = target.Transform; }),
            fly.Action<SA_SetActive>(a => { a.Target = pathObject; a.Active = true; }),
            fly.Action<SA_KnobAndTubeBezierRenderBuildMesh>(a => a.Bezier = trail));
        fly.OnUpdate(updater);

        var boing = BakeContext.Current!.Get<AudioClip>(ToyBoingPath);
        // These run once on entry. SA_Land sets the toy's rotation to identity, which undoes the
        // lean that AimAtMovementDirection left, and gives it a resting scale 1.2 wide and 0.8
        // high that lasts until Back sets it to 1 again.
        landed.OnEnter(
            landed.Action<SA_PlaySound>(a => a.Clip = boing),
            landed.Action<SA_Land>(a => { a.Bounce = bounce; a.Force = 0.9f; a.RestScale = new Vector3(1.2f, 0.8f, 1f); }),
            landed.Action<SA_NudgeSprings>(a => { a.Rotation = wobble; a.Stretch = stretch; a.RotationNudge = 0.35f; a.StretchNudge = -0.25f; }),
            landed.Action<SA_MoveTo>(a => { a.Mover = lid; a.Goal = lidGoal; }),
            landed.Action<SA_BendImpulse>(a => { a.Driver = plant; a.Strength = 1f; }),
            landed.Action<SA_SetActive>(a => { a.Target = pathObject; a.Active = false; }));

        // Tapped again in the basket, it flies home to the table and the lid drops back.
        var homeward = flyHome.Action<SA_ThrowPathUpdater>(a =>
        {
            a.MoveTransform = toy.Transform;
            a.ThrowPath = path;
            a.Speed = 0.75f;
            a.AimAtMovementDirection = true;
        });
        // Same order as in Fly, with the arc now running to the table spot. The lid's goal is read
        // while the scene is being built and the lid has not moved, so it is the resting place and
        // not wherever the lid is at run time.
        flyHome.OnEnter(
            flyHome.Action<SA_LayThrowPath>(a => { a.Path = path; a.From = toy.Transform; a.To = home.Transform; }),
            flyHome.Action<SA_SetActive>(a => { a.Target = pathObject; a.Active = true; }),
            flyHome.Action<SA_KnobAndTubeBezierRenderBuildMesh>(a => a.Bezier = trail),
            flyHome.Action<SA_MoveTo>(a => { a.Mover = lid; a.Goal = lid.Transform.Position; }));
        flyHome.OnUpdate(homeward);
        back.OnEnter(
            back.Action<SA_PlaySound>(a => a.Clip = boing),
            back.Action<SA_Land>(a => { a.Bounce = bounce; a.Force = 0.6f; a.RestScale = Vector3.One; }),
            back.Action<SA_NudgeSprings>(a => { a.Rotation = wobble; a.Stretch = stretch; a.RotationNudge = -0.3f; a.StretchNudge = -0.2f; }),
            back.Action<SA_SetActive>(a => { a.Target = pathObject; a.Active = false; }));

        // No transition leads back to Idle: after the first throw the toy goes round Fly, Landed,
        // Fly Home and Back. A tap in mid-flight changes no state, since the flying states wait
        // for their path to complete.
        idle.Transition("Tapped", fly).Flag<SF_TouchDown>();
        fly.Transition("Arrived", landed).Flag<SF_PathComplete>(f => f.ThrowPath = updater);
        landed.Transition("Tapped", flyHome).Flag<SF_TouchDown>();
        flyHome.Transition("Home", back).Flag<SF_PathComplete>(f => f.ThrowPath = homeward);
        back.Transition("Tapped", fly).Flag<SF_TouchDown>();
    }

    /// <summary>The basket, its lid on a mover that a line above the basket stops, and the hose leaving it.</summary>
    static (Mover lid, Vector3 goal) Basket(Material material)
    {
        var basket = new SceneObject("Basket");
        basket.Transform.Position = BasketPosition;
        ScenePart.MakeChild(basket, "Back", new Vector3(0f, 0f, -1f), BasketBack(), material);
        ScenePart.MakeChild(basket, "Front", new Vector3(0f, 0f, -3f), BasketFront(), material);

        var lid = ScenePart.Make("Lid", BasketPosition + new Vector3(0f, 0.62f, -3.2f), LidMesh(), material);
        var mover = lid.AddComponent<Mover>();
        mover.Damper = 9f;
        mover.Acceleration = 60f;
        lid.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var bounds = lid.AddComponent<MoverBounds>();
        bounds.BoundDirection = MoverBoundsDirection.Up;
        // The stop is at -3.7 + 2.9 = -0.8, while the goal returned below is at -3.7 + 6 = 2.3.
        // The goal lies beyond the stop, so the bounds and not the goal decide where the lid
        // halts.
        bounds.Horizon = BasketPosition.Y + 2.9f;
        // The resting height is -3.7 + 0.62 = -3.08. The tilt is -12 degrees for each unit above
        // it, so a rise of 2 units gives -24, inside the limit of 35.
        lid.AddComponent<TiltWithHeight>().RestHeight = lid.Transform.Position.Y;

        Hose(material);
        return (mover, BasketPosition + new Vector3(0.9f, 6f, -3.2f));
    }

    static void Hose(Material material)
    {
        var hose = new SceneObject("Hose");
        hose.Transform.Position = new Vector3(0f, 0f, 1f);
        var tube = hose.AddComponent<KnobAndTubeBezierRenderer>();
        tube.Reset();
        tube.SampleCount = 36;
        // These three numbers are repeated in the HoseBulge fields below and must agree with them.
        // A half length of 0.07 starts the bulge at 0.08, so the five keys are at 0, 0.01, 0.08,
        // 0.15 and 1. HoseBulge does nothing unless it finds exactly five.
        tube.SetThickness(BezierRenderer.ThicknessMode.Curve, 0f, default, HoseBulge.Curve(0.1f, 0.2f, 0.07f));
        tube.SetColour(BezierRenderer.ColourMode.Constant, Palette.Darker(Palette.Teal, 0.1f));
        tube.SharedMaterial = material;
        tube.StartPoint!.Position = BasketPosition + new Vector3(-0.9f, -0.35f, 0f);
        tube.StartControl!.Position = new Vector3(3.2f, -5.4f, 0f);
        tube.EndControl!.Position = new Vector3(-1.8f, -3.5f, 0f);
        tube.EndPoint!.Position = new Vector3(-6.6f, -4.45f, 0f);
        // The bulge walks from 0.08 to 0.92 along the curve at the default speed of 0.35, so one
        // pass takes 0.84 / 0.35 = 2.4 seconds before it starts over.
        var bulge = hose.AddComponent<HoseBulge>();
        bulge.Hose = tube;
        bulge.BaseHalfWidth = 0.1f;
        bulge.BulgeHalfWidth = 0.2f;
        bulge.HalfLength = 0.07f;
        // It sits on the hose's end point, and its depth of 0.9 is just in front of the hose
        // object's 1, so it covers the cut end.
        ScenePart.Make("Nozzle", new Vector3(-6.6f, -4.45f, 0.9f), Nozzle(), material);
    }

    // ---- looks ----

    static Mesh Pot()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.75f, 0.14f));
        Span<Vector2> pot = stackalloc Vector2[] { new(-0.45f, 0f), new(0.45f, 0f), new(0.58f, 0.62f), new(-0.58f, 0.62f) };
        b.Polygon(pot, new ShapeStyle(Palette.Coral, 0.07f, 0.2f));
        // The rim spans y 0.58 to 0.82 and the pot is in front of the leaves, so it hides the
        // stem's lower end at 0.7.
        b.RoundedRect(new Vector2(0f, 0.7f), new Vector2(1.34f, 0.24f), 0.1f, new ShapeStyle(Palette.Lighter(Palette.Coral, 0.15f), 0.07f, 0.15f));
        return b.ToMesh("Pot");
    }

    static Mesh Leaves()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0.75f), new Vector2(0.12f, 1.5f), 0.06f, new ShapeStyle(Palette.Darker(Palette.Leaf, 0.15f), 0.05f, 0.1f));
        var leaf = new ShapeStyle(Palette.Leaf, 0.06f, 0.2f);
        b.Ellipse(new Vector2(-0.38f, 0.55f), new Vector2(0.36f, 0.16f), leaf);
        b.Ellipse(new Vector2(0.4f, 0.85f), new Vector2(0.38f, 0.17f), leaf);
        b.Ellipse(new Vector2(-0.34f, 1.2f), new Vector2(0.32f, 0.15f), leaf);
        b.Ellipse(new Vector2(0f, 1.62f), new Vector2(0.2f, 0.3f), new ShapeStyle(Palette.Lighter(Palette.Leaf, 0.2f), 0.06f, 0.2f));
        b.Circle(new Vector2(0.3f, 1.5f), 0.14f, new ShapeStyle(Palette.Blush, 0.05f, 0.2f));
        return b.ToMesh("Leaves");
    }

    static Mesh ToyBase()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.8f, 0.15f));
        b.RoundedRect(new Vector2(0f, 0.1f), new Vector2(1.1f, 0.22f), 0.1f, new ShapeStyle(Palette.Teal, 0.06f, 0.15f));
        return b.ToMesh("Toy Base");
    }

    static Mesh Coil()
    {
        var b = new ShapeBuilder();
        // The rings sit at 0.3, 0.49, 0.68 and 0.87, each a little narrower than the one below.
        // The top one reaches 0.99, just past BodyHeight, so no gap shows under the resting head.
        for (int i = 0; i < 4; i++)
            b.Ellipse(new Vector2(0f, 0.3f + i * 0.19f), new Vector2(0.4f - i * 0.02f, 0.12f), new ShapeStyle(i % 2 == 0 ? Palette.Coral : Palette.Tangerine, 0.06f, 0.2f));
        return b.ToMesh("Coil");
    }

    static Mesh ToyHead()
    {
        var b = new ShapeBuilder();
        var fur = new ShapeStyle(Palette.Butter, 0.07f, 0.2f);
        b.Circle(new Vector2(-0.42f, 0.72f), 0.17f, fur);
        b.Circle(new Vector2(0.42f, 0.72f), 0.17f, fur);
        b.Circle(new Vector2(0f, 0.42f), 0.48f, fur);
        return b.ToMesh("Toy Head");
    }

    static Mesh ToyFace()
    {
        var b = new ShapeBuilder();
        var ink = new ShapeStyle(Palette.Ink, 0f, 0f);
        b.Ellipse(new Vector2(-0.16f, 0.06f), new Vector2(0.06f, 0.08f), ink);
        b.Ellipse(new Vector2(0.16f, 0.06f), new Vector2(0.06f, 0.08f), ink);
        b.Ellipse(new Vector2(-0.28f, -0.1f), new Vector2(0.08f, 0.05f), new ShapeStyle(Palette.Blush.WithAlpha(0.7f), 0f, 0f));
        b.Ellipse(new Vector2(0.28f, -0.1f), new Vector2(0.08f, 0.05f), new ShapeStyle(Palette.Blush.WithAlpha(0.7f), 0f, 0f));
        b.Arc(new Vector2(0f, -0.08f), 0.12f, 0.04f, 200f, 340f, Palette.Ink);
        return b.ToMesh("Toy Face");
    }

    static Mesh BasketBack()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -0.62f), new Vector2(1.5f, 0.2f));
        b.Ellipse(new Vector2(0f, 0.55f), new Vector2(1.15f, 0.25f), new ShapeStyle(Palette.Darker(Palette.Bark, 0.35f), 0.06f, 0.1f));
        return b.ToMesh("Basket Back");
    }

    static Mesh BasketFront()
    {
        var b = new ShapeBuilder();
        Span<Vector2> body = stackalloc Vector2[] { new(-0.9f, -0.6f), new(0.9f, -0.6f), new(1.15f, 0.55f), new(-1.15f, 0.55f) };
        b.Polygon(body, new ShapeStyle(Palette.Tangerine, 0.08f, 0.25f));
        // The bands at -0.3, 0 and 0.3 are 1.9, 2.04 and 2.18 wide. They widen with the leaning
        // sides, whose widths there are about 1.93, 2.06 and 2.19, and so stay just inside the
        // basket's outline.
        for (int i = 0; i < 3; i++)
            b.RoundedRect(new Vector2(0f, -0.3f + i * 0.3f), new Vector2(1.9f + i * 0.14f, 0.07f), 0.03f, new ShapeStyle(Palette.Darker(Palette.Tangerine, 0.2f), 0f, 0f));
        b.RoundedRect(new Vector2(0f, 0.55f), new Vector2(2.4f, 0.2f), 0.1f, new ShapeStyle(Palette.Lighter(Palette.Tangerine, 0.2f), 0.07f, 0.15f));
        return b.ToMesh("Basket Front");
    }

    static Mesh LidMesh()
    {
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, 0.22f), new Vector2(0.18f, 0.12f), new ShapeStyle(Palette.Berry, 0.05f, 0.2f));
        b.Ellipse(new Vector2(0f, 0.06f), new Vector2(1.2f, 0.16f), new ShapeStyle(Palette.Lighter(Palette.Tangerine, 0.1f), 0.07f, 0.2f));
        return b.ToMesh("Lid");
    }

    static Mesh Nozzle()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(-0.2f, 0f), new Vector2(0.5f, 0.3f), 0.1f, new ShapeStyle(Palette.Sun, 0.06f, 0.2f));
        return b.ToMesh("Nozzle");
    }
}

/// <summary>Kicks a spine-bent prop when a touch goes down on it.</summary>
public class BendOnTouch : Behaviour, ITouchController
{
    public BezierBendableVelocityDriver? Driver;
    public float Strength = 1f;

    /// <summary>
    /// Uses the same impulse as the toy's landing, on the driver that Plant assigned. Without a
    /// driver the touch does nothing.
    /// </summary>
    public void OnTouchDown(TouchArea? touchArea, Touch touch)
    {
        if (Driver.Exists()) Driver.AddBendImpulse(Strength);
    }

    /// <summary>
    /// The interface asks for these too. They are empty because the kick belongs to the moment of
    /// touching down, so holding or sliding off adds nothing.
    /// </summary>
    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) { }
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea? touchArea, Touch touch) { }
    public void OnTouchUp(TouchArea? touchArea, Touch touch) { }
}
