/*
 * Builds a complete playset scene in code and times one step of it while a simulated finger
 * circles. Setup goes from camera and managers to the confiner, floor, sliders, shelves and hand,
 * since later parts are given references to earlier ones. It then injects a touch on the held
 * piece, runs ten frames and checks that the grab took. Each Frame queues the finger's next
 * position before stepping the host, so the grab begun in Setup has to last through the whole run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Panning;
using WendlePlayset.Pieces;
using WendlePlayset.Scene;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Spots.PeriodicMotion;
using WendleTouch;
using WendleUtils.Depth;

namespace Engine.Benchmarks;

/// <summary>
/// Whole frames of a playset scene run by its loop: 150 pieces sliding on a floor without friction between the
/// confiner's ends (bounciness 1), 50 stacked five high on ten bobbing shelves, and one held piece dragged round a
/// circle by a touch the platform reports.
/// </summary>
[MemoryDiagnoser]
public class PlaysetFrameBenchmarks
{
    HeadlessHost m_Host = null!;
    int m_Frame;

    /// <summary>
    /// The position is in scene space: it is assigned after parenting, so the parent's own position
    /// does not offset it.
    /// </summary>
    static SceneObject Make(string name, SceneObject? parent, Vector3 position)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// Returns an active, complete piece centred on the given point. Its foot lies 0.2 below the
    /// centre and its top socket 0.2 above, so stacked pieces sit 0.4 apart.
    /// </summary>
    static Piece Piece(string name, Camera camera, Vector2 at)
    {
        var obj = Make(name, null, new Vector3(at, 0f));
        // Kept inactive while components are added and set, so that none of them becomes active
        // before its siblings and settings are in place.
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        obj.AddComponent<Grabbable>();
        var area = obj.AddComponent<TouchArea>();
        area.Camera = camera;
        area.Extents = new Vector2(0.2f, 0.2f);
        obj.AddComponent<TouchAreaGrabber>();
        obj.AddComponent<Alignable>();
        Make("Foot", obj, new Vector3(at + new Vector2(0f, -0.2f), 0f)).AddComponent<FootAnchor>();
        obj.AddComponent<Floorable>();
        var top = Make("Top", obj, new Vector3(at + new Vector2(0f, 0.2f), 0f));
        top.AddComponent<Layer>();
        top.AddComponent<Socket>();
        // The anchor type is named by a string, so the compiler will not notice if the class is
        // renamed or moved. The shelf seats use the same string.
        top.AddComponent<SocketSnapper>().AnchorTypeName = "WendlePlayset.Core.FootAnchor";
        var piece = obj.AddComponent<Piece>();
        piece.SKU = "block";
        obj.SetActive(true);
        return piece;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.Width = 1280;
        Screen.Height = 720;
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view's height: 10 units over 720 pixels gives the 72 pixels per unit that Touch
        // relies on.
        camera.OrthographicSize = 5f;

        var root = new SceneObject("Playset");
        root.AddComponent<SocketManager>();
        root.AddComponent<SpotManager>();
        root.AddComponent<PlaysetSceneController>();
        // Present, so the loop's lookups are cached: an absent rig manager, pan or staging controller is searched
        // for on every frame, and a search allocates.
        root.AddComponent<WendlePlayset.Rigs.RigManager>();
        root.AddComponent<PanController>();
        root.AddComponent<WendlePlayset.Stagings.StagingController>();
        var pan = Make("Pan", root, Vector3.Zero);
        pan.AddComponent<PanBounds>();
        var confiner = pan.AddComponent<Confiner>();
        confiner.Bounds = pan.GetComponent<PanBounds>();
        confiner.Camera = camera;
        confiner.BoundaryInset = 0.3f;

        var floorObj = Make("Floor", root, Vector3.Zero);
        floorObj.AddComponent<Layer>();
        var floorSocket = floorObj.AddComponent<Socket>();
        var segment = floorObj.AddComponent<FloorSegment>();
        Make("Left", floorObj, new Vector3(-20f, -3f, 0f)).AddComponent<Moveable>();
        Make("Right", floorObj, new Vector3(20f, -3f, 0f)).AddComponent<Moveable>();
        var floored = floorObj.AddComponent<FlooredPieceDriver>();
        floored.Confiner = confiner;
        // With no friction and full bounce the sliders lose no speed to either, so the load stays
        // the same however many frames are run.
        floored.Friction = 0f;
        floored.BoundaryBounciness = 1f;
        for (int i = 0; i < 150; i++)
        {
            // Centres at y -2.8 put each foot at -3, the height of the floor's two end points.
            var piece = Piece($"Slider {i}", camera, new Vector2(-8f + i * 0.1f, -2.8f));
            piece.Floorable!.SnapToFloor(segment);
            floorSocket.Attach(piece);
            // Speeds run from 0.02 to 0.08 in a cycle of seven, with even pieces going right and
            // odd ones left: piece 0 gets 0.02, piece 1 gets -0.03.
            piece.Moveable!.Velocity = new Vector2(0.02f + (i % 7) * 0.01f, 0f) * (i % 2 == 0 ? 1f : -1f);
        }

        for (int s = 0; s < 10; s++)
        {
            var shelf = Make($"Shelf {s}", root, new Vector3(-7f + s * 1.5f, 0f, 0f));
            shelf.AddComponent<Layer>();
            shelf.AddComponent<Moveable>();
            var seat = Make("Seat", shelf, new Vector3(-7f + s * 1.5f, 0f, 0f));
            seat.AddComponent<Layer>();
            var socket = seat.AddComponent<Socket>();
            seat.AddComponent<SocketSnapper>().AnchorTypeName = "WendlePlayset.Core.FootAnchor";
            var bob = shelf.AddComponent<PeriodicBobDriver>();
            // The second and third values differ from shelf to shelf, so the ten stacks do not bob
            // in step.
            bob.BobWave = new SineWave(0.3f, 1f + s * 0.1f, s * 0.1f);
            var target = socket;
            for (int k = 0; k < 5; k++)
            {
                var piece = Piece($"Stacked {s}.{k}", camera, target.Position + new Vector2(0f, 0.2f));
                target.Attach(piece);
                // The next piece goes on the top socket of this one, which builds a chain. With
                // the seat at y 0 the first is created at 0.2, its top is at 0.4, and the second
                // is created at 0.6.
                target = piece.Socket!;
            }
        }

        var hand = Make("Hand", root, Vector3.Zero);
        hand.AddComponent<Layer>();
        var handSocket = hand.AddComponent<Socket>();
        hand.AddComponent<GrabbedPieceAcceptor>();
        var dragger = hand.AddComponent<Dragger>();
        dragger.Stiffness = 0.35f;
        var drag = hand.AddComponent<PieceDragger>();
        drag.Confiner = confiner;
        drag.Dragger = dragger;
        var floorer = hand.AddComponent<Floorer>();
        floorer.Floor = segment;
        drag.Floorer = floorer;
        var held = Piece("Held", camera, new Vector2(2f, 2f));
        hand.AddComponent<DetachOnGrab>().Mode = DetachOnGrab.DetachMode.Immediate;
        handSocket.Attach(held);

        // Lands on the centre of the held piece, created at the same point, so the touch falls
        // within its area.
        Touch(new Vector2(2f, 2f), TouchPhase.Began);
        m_Host.Step(10);
        // Stops the run if the grab failed; otherwise the benchmark would quietly time a scene
        // with nothing being dragged.
        if (!held.Grabbable!.IsGrabbed) throw new InvalidOperationException("the injected touch did not take hold");
    }

    void Touch(Vector2 scene, TouchPhase phase)
    {
        // Converts scene units to pixels for a camera centred on the origin: (2, 2) becomes (784,
        // 504). The constants must change along with the screen size or the orthographic size set
        // in Setup.
        var pixel = new Vector2(640f + scene.X * 72f, 360f + scene.Y * 72f);
        // Clearing first leaves exactly one touch queued, and the same first argument in each call
        // keeps it one continuing finger.
        m_Host.NextInput.Touches.Clear();
        m_Host.NextInput.Touches.Add(new TouchPoint(0, pixel, Vector2.Zero, phase));
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // The finger goes round a circle of radius 1 about (2, 2), taking about 126 frames a turn.
        float a = ++m_Frame * 0.05f;
        Touch(new Vector2(2f + MathF.Cos(a), 2f + MathF.Sin(a)), TouchPhase.Moved);
        m_Host.Step();
    }
}
