using Engine;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using WendlePlayset.Parallax;

namespace Dwellton.Content.Playset;

/// <summary>
/// The playsets' pan chain on one object that already carries its projector: bounds, damping, a finger grab,
/// target tracking, the drag, the edge limiter and the confiner, with the controller last so it finds them all.
/// </summary>
public static class PanChain
{
    public static (PanController Controller, Confiner Confiner) Add(SceneObject obj, Camera camera,
        float left, float right, float bleed, float boundaryInset, Moveable? body = null)
    {
        var bounds = obj.AddComponent<PanBounds>();
        bounds.Configure(left, right, bleed);
        obj.AddComponent<PanDamper>().Damping = 0.08f;
        var grabbable = obj.AddComponent<Grabbable>();
        var grabber = obj.AddComponent<PanGrabber>();
        grabber.Camera = camera;
        grabber.DragOverAllowance = 0.15f;
        grabber.Priority = -10;
        var tracker = obj.AddComponent<PanTargetTracker>();
        tracker.Camera = camera;
        tracker.Configure(0.02f, 0.6f, 1f);
        var dragger = obj.AddComponent<PanDragger>();
        if (body != null) dragger.Moveable = body;
        dragger.Stiffness = 0.45f;
        dragger.MotionScale = 1f;
        dragger.TargetTracker = tracker;
        var limiter = obj.AddComponent<PanLimiter>();
        if (body != null) limiter.Moveable = body;
        limiter.Grabbable = grabbable;
        limiter.Configure(0.06f, 0.22f, 0.3f);
        var confiner = obj.AddComponent<Confiner>();
        confiner.Bounds = bounds;
        confiner.Camera = camera;
        confiner.Projector = obj.GetComponent<ParallaxProjector>();
        confiner.BoundaryInset = boundaryInset;
        return (obj.AddComponent<PanController>(), confiner);
    }
}
