using System.Numerics;
using Engine;
using WendleTouch;

namespace WendlePlayset.Core;

/// <summary>
/// Which finger holds an object, through which camera, and where on the object it took hold. The grab offset is
/// kept in the object's own axes, so it turns and scales with the object.
/// </summary>
public class Grabbable : Behaviour, IGrabbable
{
    public event Action<Grabbable, Touch>? OnGrab;
    public event Action<Grabbable, Touch>? OnRelease;

    Transform? m_Transform;

    Grabbable? IGrabbable.Grabbable => this;

    public Camera? Camera { get; private set; }

    public Vector2 LocalGrabOffset { get; set; }

    public Touch? Touch { get; private set; }

    public bool IsGrabbed => Camera != null && Touch != null;

    public Vector2 Position
    {
        get
        {
            var p = OwnTransform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Where the holding finger is in the scene; the object's own position while free.</summary>
    public Vector2 TouchPosition
    {
        get
        {
            if (!IsGrabbed) return Position;
            var p = Camera!.ScreenToWorldPoint(new Vector3(Touch!.Position, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The grab offset in scene axes.</summary>
    public Vector2 GrabOffset
    {
        get
        {
            var v = OwnTransform.TransformVector(new Vector3(LocalGrabOffset, 0f));
            return new Vector2(v.X, v.Y);
        }
        set
        {
            var v = OwnTransform.InverseTransformVector(new Vector3(value, 0f));
            LocalGrabOffset = new Vector2(v.X, v.Y);
        }
    }

    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>Takes hold with this touch, replacing any holder without telling anyone it let go.</summary>
    public void Grab(Camera camera, Touch touch)
    {
        if (!IsActiveAndEnabled) return;
        Touch = touch;
        Camera = camera;
        GrabOffset = TouchPosition - Position;
        OnGrab?.Invoke(this, touch);
    }

    /// <summary>Lets go, but only for the touch that holds it.</summary>
    public void Release(Touch? touch)
    {
        if (touch == null || !IsGrabbed || !ReferenceEquals(Touch, touch)) return;
        Touch = null;
        Camera = null;
        LocalGrabOffset = Vector2.Zero;
        OnRelease?.Invoke(this, touch);
    }

    protected override void OnDisable() => Release(Touch);
}
