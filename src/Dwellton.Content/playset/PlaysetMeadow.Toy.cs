using System.Numerics;
using Dwellton.Content.Art;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Panning;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Spots.Air;

namespace Dwellton.Content.Playset;

/// <summary>A beach ball on the road: dragged toward the screen's edge, the view follows it.</summary>
public static partial class PlaysetMeadow
{
    public const float RoadY = -3.0f, BallRadius = 0.45f, BallX = 2.6f;

    static void Toy(SceneObject root, SceneObject play, Camera camera, Material material, SceneObject rig, MeadowStepper stepper, MeadowClips sounds)
    {
        root.AddComponent<SocketManager>();
        var confiner = rig.GetComponent<Confiner>()!;
        var tracker = rig.GetComponent<PanTargetTracker>()!;

        // The road is the floor, in two stretches with the pond between them, so whatever is thrown or rolls over the
        // water falls into it; held pieces are in the hand, falling ones in the air.
        var west = RoadStretch(play, "RoadFloorWest", -32f, PondX - PondGap, confiner);
        var road = RoadStretch(play, "RoadFloor", PondX + PondGap, 32f, confiner);
        // Under the water, hidden by it, a bed catches what drifts past the pond's banks as it falls, so nothing falls
        // for good; the road comes first where they overlap.
        var bed = RoadStretch(play, "PondBed", PondX - PondCatch - 0.6f, PondX + PondCatch + 0.6f, confiner, WaterLine - 0.45f);
        var groundObj = Child(play, "RoadGround");
        var ground = groundObj.AddComponent<YardGround>();
        foreach (var stretch in new[] { west, road, bed })
        {
            ground.Segments.Add(stretch.GetComponent<FloorSegment>());
            stretch.GetComponent<YardFloorLeaver>()!.Ground = ground;
        }
        var floorer = groundObj.AddComponent<Floorer>();
        floorer.Floor = ground;

        var hand = Socket(play, "Hand");
        hand.SceneObject.AddComponent<GrabbedPieceAcceptor>().AcceptorPriority = 10;
        hand.SceneObject.AddComponent<DetachOnRelease>();
        var dragger = hand.SceneObject.AddComponent<Dragger>();
        dragger.Stiffness = 0.35f;
        dragger.GrabOffsetDecayRate = 0.04f;
        var dragging = hand.SceneObject.AddComponent<PieceDragger>();
        dragging.Confiner = confiner;
        dragging.Dragger = dragger;
        dragging.Floorer = floorer;

        var air = Socket(play, "Air");
        air.SceneObject.AddComponent<AirSpot>();
        air.SceneObject.AddComponent<DroppedPieceAcceptor>().AcceptorPriority = 0;
        air.SceneObject.AddComponent<AttachToFloor>();
        var dropper = air.SceneObject.AddComponent<Dropper>();
        dropper.GravityStrength = 0.012f;
        var falling = air.SceneObject.AddComponent<DroppedPieceDriver>();
        falling.Confiner = confiner;
        falling.Dropper = dropper;
        falling.Floorer = floorer;
        falling.BoundaryBounciness = 0.5f;
        root.AddComponent<FlooredPieceAcceptor>().AcceptorPriority = 5;

        var ball = PlaysetYard.PieceObject(play, "BeachBall", PlaysetYard.SkuOf<BallSKU>(), BeachBall(), material, camera, -BallRadius, BallRadius, 0.6f);
        ball.Transform.Position = new Vector3(BallX, RoadY + BallRadius, 0f);
        ball.SceneObject.SetActive(false);
        ball.SceneObject.AddComponent<GrabbedPanTarget>().Tracker = tracker;
        ball.SceneObject.SetActive(true);
        var placement = root.AddComponent<YardPlacement>();
        placement.Add(road, ball);
        Spots(root, play, camera, material, sounds, stepper, road, west, hand, air, tracker, placement);
    }

    /// <summary>How far either end of the road stops short of the pond's middle, well inside its banks.</summary>
    const float PondGap = 1.3f;

    /// <summary>How far from the pond's middle a piece coming down below the water line is caught by the water.</summary>
    const float PondCatch = 2.4f;

    /// <summary>A stretch of floor between two x: the socket its pieces lie in, and the driver that rolls them.</summary>
    static Socket RoadStretch(SceneObject play, string name, float left, float right, Confiner confiner, float y = RoadY)
    {
        var road = Socket(play, name);
        var segment = road.SceneObject.AddComponent<FloorSegment>();
        foreach (var (end, x) in new[] { ("Left", left), ("Right", right) })
        {
            var point = new SceneObject(end);
            point.Transform.SetParent(road.Transform, false);
            point.Transform.LocalPosition = new Vector3(x, y, 0f);
            point.AddComponent<Moveable>();
        }
        road.SceneObject.AddComponent<DetachOnGrab>().Mode = DetachOnGrab.DetachMode.Immediate;
        var rolling = road.SceneObject.AddComponent<FlooredPieceDriver>();
        rolling.Confiner = confiner;
        rolling.Friction = 0.03f;
        rolling.BoundaryBounciness = 0.5f;
        // A piece rolled off the end falls: into the pond when that is where the road stops.
        road.SceneObject.AddComponent<YardFloorLeaver>();
        return road;
    }

    static Socket Socket(SceneObject parent, string name)
    {
        var obj = Child(parent, name);
        return obj.AddComponent<Socket>();
    }

    static Mesh BeachBall()
    {
        var b = new ShapeBuilder();
        float r = BallRadius;
        b.SoftShadow(new Vector2(0f, -r), new Vector2(r * 1.1f, 0.1f), 0.22f);
        b.Circle(Vector2.Zero, r, new ShapeStyle(Palette.Cream, 0.06f, 0.15f));
        var colours = new[] { Palette.Coral, Palette.Teal, Palette.Butter };
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var points = new List<Vector2> { Vector2.Zero };
            for (int k = 0; k <= 8; k++)
            {
                float t = a + (MathF.Tau / 6f) * k / 8f;
                points.Add(new Vector2(MathF.Cos(t), MathF.Sin(t)) * (r - 0.04f));
            }
            b.Polygon(points.ToArray(), ShapeStyle.Flat(colours[i]));
        }
        b.Circle(Vector2.Zero, 0.08f, ShapeStyle.Flat(Palette.Cream));
        b.Ellipse(new Vector2(-0.16f, 0.2f), new Vector2(0.1f, 0.06f), ShapeStyle.Flat(Color.White.WithAlpha(0.7f)));
        return b.ToMesh("MeadowBeachBall");
    }
}
