/*
 * Builds wall props as scene objects: each prop method makes its objects, gives them meshes and
 * sets up the components that later move them or take touches. The meshes come from the shape
 * methods at the end, drawn around a local origin that serves as the pivot, so a change of shape
 * can call for a change of offset as well. Nothing here runs per frame; components such as
 * CornerPull and CardToFront do the moving. Sparkles hangs under the lamp it is given and returns
 * its emitter, so the caller can trigger the bursts.
 */
using System.Numerics;
using Dwellton.Bend;
using Dwellton.Content.Art;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Content.Toolkit;

/// <summary>The wall's props: a clock stopped at half past three, a sign bent by a tugged corner and three cards on depth layers.</summary>
public static partial class ToolkitCheckScene
{
    public static readonly Vector3 ClockPosition = new(-6.4f, 2.9f, 30f);
    public static readonly Vector3 SignPosition = new(-6.4f, 0.2f, 30f);
    public static readonly Vector3 CardsPosition = new(5.6f, 2.2f, 30f);
    /// <summary>
    /// Cards reads these by index beside its own three colours, so both lists must keep the same
    /// order and length.
    /// </summary>
    public static readonly string[] CardNames = { "Berry Card", "Sun Card", "Mint Card" };

    static void WallClock(Material material)
    {
        var clock = ScenePart.Make("Wall Clock", ClockPosition, ClockFace(), material);
        // Hour hand, minute hand and pin each take their own z step off the face, so no two of the
        // overlapping flat meshes share a depth.
        var hour = ScenePart.MakeChild(clock, "Hour Hand", new Vector3(0f, 0f, -0.2f), Hand(0.45f, 0.1f), material);
        var minute = ScenePart.MakeChild(clock, "Minute Hand", new Vector3(0f, 0f, -0.3f), Hand(0.68f, 0.07f), material);
        ScenePart.MakeChild(clock, "Pin", new Vector3(0f, 0f, -0.4f), Pin(), material);
        var hands = clock.AddComponent<Utils.Clock>();
        hands.SetHands(hour, minute);
        hands.SpecificTime = "3:30";
    }

    static void Sign()
    {
        var sign = new SceneObject("Sign");
        sign.Transform.Position = SignPosition;
        // The nail is a child of the sign and not of the board, with a material of its own, so it
        // stays still while the board bends. Its height of 0.62 lies just inside the board's top
        // edge at 0.75.
        ScenePart.MakeChild(sign, "Nail", new Vector3(0f, 0.62f, -0.2f), Pin(), new Material { Name = "Sign Nail" });
        var board = ScenePart.MakeChild(sign, "Board", Vector3.Zero, SignBoard(), new Material(BoxBendShader.ShaderName) { Name = "Sign Bend" });
        var box = board.AddComponent<BoxBendable>();
        // Reset comes before ControlPoints is read, so the point handed to CornerPull is one the
        // box holds after its reset.
        box.Reset();
        var pull = board.AddComponent<CornerPull>();
        pull.Point = box.ControlPoints[4]; // the lower right corner
        // CornerPull adds this offset to the point's resting place, scaled from 0 to 1 and back.
        // With a period of 2.2, the corner is at rest at clock time 0 and fully pulled at 1.1.
        pull.Pull = new Vector3(0.35f, -0.45f, 0f);
        pull.Period = 2.2f;
    }

    static void Cards(Material material)
    {
        var stackObject = new SceneObject("Cards");
        stackObject.Transform.Position = CardsPosition;
        var stack = stackObject.AddComponent<Layer>();
        Color[] colours = { Palette.Berry, Palette.Sun, Palette.Mint };
        for (int i = 0; i < 3; i++)
        {
            // The offsets from the centre run (-0.75, 0.25), (0, 0), (0.75, -0.25), and the tilts
            // below 8, 0 and -8 degrees, which makes a fan. All three share one z, so their depth
            // order is left to the layers.
            var card = ScenePart.Make(CardNames[i], CardsPosition + new Vector3(-0.75f + 0.75f * i, 0.25f - 0.25f * i, 0f), Card(colours[i], i), material);
            card.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f - 8f * i);
            var layer = card.AddComponent<Layer>();
            stack.Add(layer);
            var area = card.AddComponent<TouchArea>();
            area.Extents = new Vector2(0.75f, 1f);
            card.AddComponent<TouchController>();
            // The touch priority and CardToFront get the same layer that was added to the stack;
            // with different ones, touches would not follow the card that moves.
            card.AddComponent<LayerRankedTouchPriority>().Layer = layer;
            card.AddComponent<CardToFront>().Card = layer;
        }
    }

    /// <summary>Sparkles the lamp throws when it lights: a pool of small stars flying out from the bulb.</summary>
    static ParticleEmitterController Sparkles(Transform lamp, Material material)
    {
        var emitterObject = new SceneObject("Sparkles");
        emitterObject.Transform.SetParent(lamp, false);
        emitterObject.Transform.LocalPosition = new Vector3(0f, 0.3f, -12f);
        var emitter = emitterObject.AddComponent<ParticleEmitterController>();
        emitter.PoolAmount = 14;
        emitter.UseRadialForce = true;
        emitter.RadialForceCenter = emitterObject.Transform;
        emitter.SpawnVelocity_Min = new Vector3(1.5f, 1.5f, 0f);
        emitter.SpawnVelocity_Max = new Vector3(3f, 3f, 0f);
        var spawns = new Transform[6];
        for (int i = 0; i < spawns.Length; i++)
        {
            // Spreads the spawn points over an upper arc from 18 to 162 degrees, 28.8 apart for
            // six. Dividing by the length less one puts the last point on the arc's end, and needs
            // at least two points.
            float a = MathF.PI * (0.1f + 0.8f * i / (spawns.Length - 1));
            var spawn = new SceneObject($"Spawn {i}");
            spawn.Transform.SetParent(emitterObject.Transform, false);
            spawn.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0f);
            spawns[i] = spawn.Transform;
        }
        emitter.SpawnPositions = spawns;

        var template = new SceneObject("Sparkle");
        template.Transform.SetParent(emitterObject.Transform, false);
        var body = template.AddComponent<Rigidbody2D>();
        body.GravityScale = 0.35f;
        var particle = template.AddComponent<ParticleController>();
        particle.LifeTimeMin = 0.7f;
        particle.LifeTimeMax = 1.1f;
        particle.RandomRotation = true;
        particle.RandomRotation_Max = 360f;
        // Scale falls from full at the start of a particle's life to nothing at its end, so stars
        // shrink away and don't vanish at full size.
        particle.ScalePercentAnimationCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        var look = ScenePart.MakeChild(template, "Star", Vector3.Zero, Star(), material);
        particle.Asset = look.Transform;
        // Switched off once its parts are in place, so the template itself neither shows nor
        // falls. It is tied to the emitter here only by being a child of its object, so keep that
        // parenting.
        template.SetActive(false);
        return emitter;
    }

    // ---- looks ----

    static Mesh ClockFace()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0.08f, -0.1f), new Vector2(1.05f, 1.05f), 0.15f);
        b.Circle(Vector2.Zero, 0.95f, new ShapeStyle(Palette.Sun, 0.08f, 0.2f));
        b.Circle(Vector2.Zero, 0.8f, new ShapeStyle(Palette.Cream, 0.05f, 0.1f));
        for (int i = 0; i < 12; i++)
        {
            // Sine gives x and cosine y, so dot 0 is at twelve and the count runs clockwise: dot 3
            // lands at (0.66, 0), three o'clock. Every third dot is larger.
            float a = i * MathF.PI / 6f;
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 0.66f;
            b.Circle(at, i % 3 == 0 ? 0.06f : 0.035f, new ShapeStyle(Palette.Ink, 0f, 0f));
        }
        return b.ToMesh("Clock Face");
    }

    /// <summary>A hand pointing up from the pivot, as the clock expects at twelve.</summary>
    static Mesh Hand(float length, float width)
    {
        var b = new ShapeBuilder();
        // The extra 0.1 of length is a tail below the pivot, while the tip stays at the given
        // length: 0.45 spans -0.1 to 0.45.
        b.RoundedRect(new Vector2(0f, length / 2f - 0.05f), new Vector2(width, length + 0.1f), width / 2f, new ShapeStyle(Palette.Ink, 0f, 0f));
        return b.ToMesh("Clock Hand");
    }

    static Mesh Pin()
    {
        var b = new ShapeBuilder();
        b.Circle(Vector2.Zero, 0.08f, new ShapeStyle(Palette.Berry, 0.03f, 0.2f));
        return b.ToMesh("Pin");
    }

    static Mesh SignBoard()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0.1f), new Vector2(1.9f, 1.3f), 0.18f, new ShapeStyle(Palette.Lighter(Palette.Bark, 0.25f), 0.08f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.1f), new Vector2(1.55f, 0.95f), 0.12f, new ShapeStyle(Palette.Cream, 0.04f, 0.1f));
        Span<Vector2> star = stackalloc Vector2[10];
        StarPoints(star, new Vector2(0f, 0.1f), 0.38f, 0.17f);
        b.Polygon(star, new ShapeStyle(Palette.Tangerine, 0.05f, 0.2f));
        return b.ToMesh("Sign Board");
    }

    static Mesh Card(Color colour, int pips)
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0.06f, -0.08f), new Vector2(0.85f, 1.1f), 0.16f);
        b.RoundedRect(Vector2.Zero, new Vector2(1.4f, 1.9f), 0.16f, new ShapeStyle(Palette.Cream, 0.06f, 0.1f));
        b.RoundedRect(Vector2.Zero, new Vector2(1.15f, 1.65f), 0.12f, new ShapeStyle(colour, 0.05f, 0.25f));
        // Draws one pip more than the number passed, centred on the card: 0 gives a single pip in
        // the middle, 2 gives three at -0.42, 0 and 0.42.
        for (int i = 0; i <= pips; i++)
            b.Circle(new Vector2(0f, (i - pips / 2f) * 0.42f), 0.15f, new ShapeStyle(Palette.Cream, 0.04f, 0.1f));
        return b.ToMesh("Card");
    }

    static Mesh Star()
    {
        var b = new ShapeBuilder();
        Span<Vector2> star = stackalloc Vector2[10];
        StarPoints(star, Vector2.Zero, 0.16f, 0.07f);
        b.Polygon(star, new ShapeStyle(Palette.Butter, 0.03f, 0.2f));
        return b.ToMesh("Sparkle");
    }

    /// <summary>
    /// Fills the whole span, starting straight up and going anticlockwise, with outer and inner
    /// radius in turn. Ten points, 36 degrees apart, make a five-pointed star; an odd count would
    /// put two outer points side by side where the outline closes.
    /// </summary>
    static void StarPoints(Span<Vector2> points, Vector2 centre, float outer, float inner)
    {
        for (int i = 0; i < points.Length; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI * 2f / points.Length;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }
}
