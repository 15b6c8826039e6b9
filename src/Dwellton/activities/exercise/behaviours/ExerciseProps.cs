using System.Numerics;
using Dwellton.Depth;
using Engine;
using WendleTouch;

namespace Dwellton.Puppet.Behaviours;

/// <summary>What every exercise behaviour does alike: props into attach layers, touch positions, handler wiring.</summary>
public static class ExerciseProps
{
    /// <summary>A copy of the template in the character's attach layer, at an offset in that layer's space.</summary>
    public static SceneObject? SpawnAttached(PuppetMaster? puppet, SceneObject? template, PuppetAttachPart part, PuppetAttachLayerGroup group,
        Vector2 offset, float rotation, bool flip)
    {
        if (!template.Exists()) return null;
        var copy = EngineObject.Instantiate(template);
        var layer = copy.GetComponent<Layer>() ?? copy.AddComponent<Layer>();
        var attach = puppet.Exists() ? puppet.GetAttachLayer(part, group) : null;
        if (attach.Exists()) attach.Add(layer);
        copy.Transform.LocalPosition = new Vector3(offset, 0f);
        copy.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(flip ? MathF.PI : 0f, 0f, rotation * MathF.PI / 180f);
        copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>
    /// Gives the copy's touch areas that have no camera the one the character is touched through (else the scene's
    /// game camera): a copy made at run time has no camera of its own, and an area without one is never hit.
    /// </summary>
    public static void ShareTouchCamera(SceneObject copy, PuppetMaster? puppet)
    {
        var camera = puppet.Exists() ? puppet.GetComponentInChildren<TouchArea>(true)?.Camera : null;
        if (!camera.Exists()) camera = Dwellton.Utils.GameCamera.Find()?.Camera;
        if (!camera.Exists()) return;
        foreach (var area in copy.GetComponentsInChildren<TouchArea>(true))
            if (!area.Camera.Exists()) area.Camera = camera;
    }

    /// <summary>Adds the handlers after removing them, so they are never there twice; a missing observer is skipped.</summary>
    public static void Register(TouchAreaObserver? observer, TouchAreaObserver.Delegate down, TouchAreaObserver.Delegate up, TouchAreaObserver.Delegate cancelled)
    {
        if (!observer.Exists()) return;
        Unregister(observer, down, up, cancelled);
        observer.TouchDownDelegate += down;
        observer.TouchUpDelegate += up;
        observer.TouchCancelledDelegate += cancelled;
    }

    public static void Unregister(TouchAreaObserver? observer, TouchAreaObserver.Delegate down, TouchAreaObserver.Delegate up, TouchAreaObserver.Delegate cancelled)
    {
        if (!observer.Exists()) return;
        observer.TouchDownDelegate -= down;
        observer.TouchUpDelegate -= up;
        observer.TouchCancelledDelegate -= cancelled;
    }

    /// <summary>The touch's screen position as a scene point through the camera, at screen depth 0.</summary>
    public static Vector2 ScenePosition(Touch touch, Camera camera)
    {
        var p = camera.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        return new Vector2(p.X, p.Y);
    }

    public static IFatigueable? FindFatigueable(Component? set, PuppetMaster? puppet)
    {
        if (set is IFatigueable f && set.Exists()) return f;
        return puppet.Exists() ? puppet.GetComponentInChildren<IFatigueable>() : null;
    }

    /// <summary>Tired arms tremble three times a second, harder as fatigue grows.</summary>
    public static void ShakeArms(PuppetMaster? puppet, float fatigue)
    {
        var nudger = puppet.Exists() ? puppet.Nudger : null;
        if (nudger == null) return;
        var force = new Vector2(0f, -1f) * (fatigue * 0.005f * MathF.Sin(2f * MathF.PI * 3f * Clock.Time));
        nudger.GetNudgeable<ArmLeft>()?.ApplyForce(force);
        nudger.GetNudgeable<ArmRight>()?.ApplyForce(force);
    }

    public static void SetInput<TKey>(PuppetMaster? puppet, float value) where TKey : PuppetControlKey
    {
        var poseable = puppet.Exists() ? puppet.Poser?.GetPoseable<TKey>() : null;
        if (poseable != null) poseable.Input = value;
    }

    public static void SetPose(PuppetMaster? puppet, Pose? pose)
    {
        var poser = puppet.Exists() ? puppet.Poser : null;
        if (poser != null) poser.Pose = pose;
    }

    public static void Bounce(SceneObject? prop)
    {
        if (!prop.Exists()) return;
        prop.GetComponentInChildren<WendleUtils.BounceScaleBehaviour>(includeInactive: true)?.Trigger();
    }

    /// <summary>The union of the mesh renderer bounds under the object, inactive ones included (a copy not yet switched on).</summary>
    public static Bounds RendererBounds(SceneObject go)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var box = r.Bounds;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        if (min.X > max.X) return new Bounds(go.Transform.Position, Vector3.Zero);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    public static FaceExpression? Expression<TKey>(PuppetMaster? puppet) where TKey : Expressions.FaceExpressionKey
        => puppet.Exists() ? puppet.FaceExpressionLookup?.GetFaceExpression<TKey>() : null;
}
