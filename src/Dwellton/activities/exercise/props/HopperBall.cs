/*
 * Moves a ball along a slider and squashes it with a stretch spring. UpdateDriver runs each step
 * in order: a held touch sets a target height, UpdateSlideable turns target, gravity and landings
 * into a velocity, then the spring and the dock update. Touch and floor callbacks feed that loop
 * by changing the slider's velocity, the spring's force or the drag state. A landing raises
 * OnPreBounce and may park its rebound in StoredVelocity; a later update releases it and raises
 * OnBounce.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Motion2D;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.Behaviours;
using Engine;
using WendleAudio;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Puppet;

/// <summary>
/// A bouncy ball on a vertical slider with a squash spring: tapped it hops, dragged it lifts or squashes, and a
/// landing holds its rebound until the squash turns back. The riding character's landings push it too.
/// </summary>
public class HopperBall : Behaviour, IPuppetDriver
{
    public const string CoKeyBoost = "Startup";

    [Serialized] float m_DragStrength;
    [Serialized] float m_DragDamping;
    [Serialized] float m_DragStretchForceScale = 0.1f;
    [Serialized] float m_MaxDragStretchForce = 0.1f;
    [Serialized] float m_TapBoost;
    [Serialized] float m_IdleBounce;
    [Serialized] float m_MaxHeight;
    [Serialized] float m_Gravity = 0.2f;
    [Serialized] float m_Bounciness = 0.75f;
    [Serialized] float m_BounceForceScale = 2f;
    [Serialized] float m_CutoffVelocity = 0.05f;
    [Serialized] float m_PuppetWeightScale = 1f;
    [Serialized] StretchSpring? m_StretchSpring;
    [Serialized] Slideable? m_Slideable;
    [Serialized] MoveableDock? m_Dock;
    [Serialized] TouchAreaObserver? m_TouchAreaObserver;
    [Serialized] FloorSegment? m_FloorSegment;
    [Serialized] int m_DriverPriority;
    [Serialized] AudioSet? m_Audio;

    CoroutineHelper? m_Coroutines;
    /// <summary>
    /// Kept in fields so that the instance removed from an event is the one that was added to it.
    /// </summary>
    TouchAreaObserver.Delegate? m_Down, m_Up;
    Action<Floorable, FloorPoint>? m_OnWillApplyFloor, m_OnDidLeaveFloor;

    public event Action<HopperBall>? OnPreBounce;
    public event Action<HopperBall>? OnBounce;
    public event Action<HopperBall>? OnDragStart;
    public event Action<HopperBall>? OnDragEnd;

    public float DragStrength { get => m_DragStrength; set => m_DragStrength = Math.Clamp(value, 0f, 1f); }
    public float DragDamping { get => m_DragDamping; set => m_DragDamping = Math.Clamp(value, 0f, 1f); }
    public float DragStretchForceScale { get => m_DragStretchForceScale; set => m_DragStretchForceScale = Math.Clamp(value, 0f, 1f); }
    public float MaxDragStretchForce { get => m_MaxDragStretchForce; set => m_MaxDragStretchForce = Math.Clamp(value, 0f, 1f); }
    public float TapBoost { get => m_TapBoost; set => m_TapBoost = Math.Clamp(value, 0f, 1f); }
    public float IdleBounce { get => m_IdleBounce; set => m_IdleBounce = Math.Clamp(value, 0f, 1f); }
    public float MaxHeight { get => m_MaxHeight; set => m_MaxHeight = Math.Clamp(value, 0f, 5f); }
    public float Gravity { get => m_Gravity; set => m_Gravity = Math.Clamp(value, 0f, 1f); }
    public float Bounciness { get => m_Bounciness; set => m_Bounciness = Math.Clamp(value, 0f, 1f); }
    public float BounceForceScale { get => m_BounceForceScale; set => m_BounceForceScale = Math.Clamp(value, 0f, 5f); }
    public float CutoffVelocity { get => m_CutoffVelocity; set => m_CutoffVelocity = Math.Clamp(value, 0f, 1f); }
    public float PuppetWeightScale { get => m_PuppetWeightScale; set => m_PuppetWeightScale = Math.Clamp(value, 0f, 10f); }
    public StretchSpring? StretchSpring { get => m_StretchSpring; set => m_StretchSpring = value; }
    public Slideable? Slideable { get => m_Slideable; set => m_Slideable = value; }
    public MoveableDock? Dock { get => m_Dock; set => m_Dock = value; }
    public FloorSegment? FloorSegment { get => m_FloorSegment; set => m_FloorSegment = value; }
    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = Math.Clamp(value, -100, 100); }

    public TouchAreaObserver? TouchAreaObserver
    {
        get => m_TouchAreaObserver.Exists() ? m_TouchAreaObserver : m_TouchAreaObserver = GetComponentInChildren<TouchAreaObserver>(includeInactive: true);
        set => m_TouchAreaObserver = value;
    }

    public AudioSet? Audio => m_Audio.Exists() ? m_Audio : m_Audio = GetComponentInChildren<AudioSet>(includeInactive: true);

    /// <summary>
    /// Highest slide position since the last stored rebound was released, which sets it back to
    /// zero.
    /// </summary>
    public float MaxHeightThisBounce { get; private set; }
    /// <summary>
    /// Set by a touch or a tap boost, the delayed demo's included, and cleared when a stored
    /// rebound is released with no drag going on.
    /// </summary>
    public bool WasTouchedThisBounce { get; private set; }
    public Floorable? PuppetFloorable { get; private set; }
    /// <summary>
    /// Stretch scale at the landing that stored a rebound; the release waits until the spring's
    /// scale has risen above it.
    /// </summary>
    public float StoredStretch { get; private set; }
    public float StoredVelocity { get; private set; }
    public float TargetSlide { get; private set; }
    public Touch? Touch { get; private set; }
    public Camera? TouchCamera { get; private set; }
    public float InitialSlidePosition { get; private set; }

    public bool IsDragging => Touch != null && TouchCamera.Exists();

    CoroutineHelper Coroutines => m_Coroutines ??= new CoroutineHelper(this);

    public Vector2 TouchDelta
    {
        get
        {
            // Both screen points go through the same camera, so the difference is a world
            // distance. Without a drag it is zero, so callers must read it before the touch is
            // cleared.
            if (!IsDragging) return Vector2.Zero;
            var now = TouchCamera!.ScreenToWorldPoint(new Vector3(Touch!.Position, 0f));
            var start = TouchCamera.ScreenToWorldPoint(new Vector3(Touch.InitialPosition, 0f));
            return new Vector2(now.X - start.X, now.Y - start.Y);
        }
    }

    public void StartDelayedDemo()
    {
        // Stopping the keyed routine first makes a repeated call start the one-second wait again.
        Coroutines.StopCoroutine(CoKeyBoost);
        Coroutines.StartCoroutine(CoKeyBoost, DelayedBoost());
    }

    public void CancelDelayedDemo() => Coroutines.StopCoroutine(CoKeyBoost);

    IEnumerator DelayedBoost()
    {
        yield return Wait.Seconds(1f);
        DoTapBoost();
    }

    public void DoIdleBounce()
    {
        // Pushes down, not up, so that a resting ball lands and rebounds. With the default
        // bounciness of 0.75, a push of 0.1 at rest gives a rebound of 0.075, above the 0.05
        // cutoff.
        if (m_Slideable.Exists()) m_Slideable.Velocity -= m_IdleBounce;
    }

    public void DoTapBoost()
    {
        WasTouchedThisBounce = true;
        // The boost adds to the present velocity, so a tap during a fall may only slow it: -0.2
        // with a boost of 0.3 gives 0.1. m_MaxHeight also caps the resulting velocity.
        if (m_Slideable.Exists()) m_Slideable.Velocity = MathF.Min(m_MaxHeight, m_Slideable.Velocity + m_TapBoost);
    }

    public void RegisterPuppetFloorable(Floorable? floorable)
    {
        // Drops the earlier character first, so its landings stop pushing this ball and
        // registering the same one twice does not double the handlers. Passing null just clears
        // the registration.
        DeregisterPuppetFloorable();
        PuppetFloorable = floorable;
        if (!floorable.Exists()) return;
        m_OnWillApplyFloor ??= OnWillApplyFloor;
        m_OnDidLeaveFloor ??= OnDidLeaveFloor;
        floorable.OnWillApplyFloor += m_OnWillApplyFloor;
        floorable.OnDidLeaveFloor += m_OnDidLeaveFloor;
    }

    public void DeregisterPuppetFloorable()
    {
        if (PuppetFloorable.Exists())
        {
            PuppetFloorable.OnWillApplyFloor -= m_OnWillApplyFloor;
            PuppetFloorable.OnDidLeaveFloor -= m_OnDidLeaveFloor;
        }
        PuppetFloorable = null;
    }

    protected override void OnEnable()
    {
        RigDriver.Register(this);
        var observer = TouchAreaObserver;
        if (!observer.Exists()) return;
        m_Down ??= OnTouchDown;
        m_Up ??= OnTouchUp;
        // Removing before adding leaves one subscription each. A cancelled touch ends the drag
        // through the same handler as a lifted one.
        observer.TouchDownDelegate -= m_Down;
        observer.TouchUpDelegate -= m_Up;
        observer.TouchCancelledDelegate -= m_Up;
        observer.TouchDownDelegate += m_Down;
        observer.TouchUpDelegate += m_Up;
        observer.TouchCancelledDelegate += m_Up;
    }

    protected override void OnDisable()
    {
        RigDriver.Deregister(this);
        var observer = m_TouchAreaObserver;
        if (observer.Exists() && m_Down != null)
        {
            observer.TouchDownDelegate -= m_Down;
            observer.TouchUpDelegate -= m_Up;
            observer.TouchCancelledDelegate -= m_Up;
        }
        // OnEnable does not bring this registration back, so the character must be registered
        // again after the ball is switched on.
        DeregisterPuppetFloorable();
    }

    public void UpdateDriver()
    {
        UpdateActiveTouch();
        UpdateSlideable();
        // Comes after the slider step, so the force of a landing is already in the spring when it
        // is applied.
        if (m_StretchSpring.Exists()) m_StretchSpring.ApplySpring();
        if (m_Dock.Exists()) m_Dock.UpdateDock();
    }

    void UpdateActiveTouch()
    {
        if (!IsDragging || !m_Slideable.Exists()) return;
        var d = TouchDelta;
        TargetSlide = Math.Clamp(InitialSlidePosition + d.Y, 0f, m_MaxHeight);
        // Pulling down on a ball already at the bottom squashes it instead of moving it. With the
        // default scale and limit of 0.1, a pull of -0.5 gives a force of -0.05, and -2 is held at
        // -0.1.
        if (m_StretchSpring.Exists() && TargetSlide == 0f && m_Slideable.SlidePosition < 0.05f && d.Y < 0f)
            m_StretchSpring.ApplyForce(new Vector2(0f, MathF.Max(m_DragStretchForceScale * d.Y, -m_MaxDragStretchForce)));
    }

    void UpdateSlideable()
    {
        var slider = m_Slideable;
        var spring = m_StretchSpring;
        var stretchable = spring.Exists() ? spring.Stretchable : null;
        if (!slider.Exists() || !spring.Exists() || stretchable == null) return;

        float v = slider.Velocity;
        if (IsDragging)
        {
            // The pull grows with the distance to the target, and damping is the share of speed
            // kept. From rest, a gap of 1 with strength 0.2 and damping 0.5 gives 0.1. Gravity is
            // left out while dragging.
            v += (TargetSlide - slider.SlidePosition) * m_DragStrength;
            v *= m_DragDamping;
        }
        else if (v != 0f && slider.SlidePosition > 0f) v -= m_Gravity;

        // Releases the parked rebound once the spring has stopped shrinking and its scale has
        // passed the one stored at the landing.
        if (StoredVelocity > 0f && stretchable.ScaleVelocity >= 0f && stretchable.StretchScale > StoredStretch)
        {
            v = StoredVelocity;
            OnBounce?.Invoke(this);
            // Dividing by the bounciness gets back the landing speed, so both sounds use the same
            // measure: a rebound of 0.15 at 0.75 came from an impact of 0.2.
            PlayScaled("Bounce", MathF.Abs(StoredVelocity / -m_Bounciness));
            MaxHeightThisBounce = 0f;
            if (!IsDragging) WasTouchedThisBounce = false;
            StoredVelocity = 0f;
        }

        slider.Velocity = v;
        slider.ApplyVelocity();
        // Still above the floor: record the peak and drop any parked rebound, which would
        // otherwise fire in mid-air, for instance after a drag lifted the ball.
        if (slider.SlidePosition > 0f)
        {
            MaxHeightThisBounce = MathF.Max(MaxHeightThisBounce, slider.SlidePosition);
            StoredVelocity = 0f;
            return;
        }

        spring.ApplyForce(new Vector2(0f, m_BounceForceScale * v));
        float impact = v;
        slider.SlidePosition = 0f;
        // Turns the fall into a rebound: -0.2 at bounciness 0.75 becomes 0.15. A fall of -0.05
        // gives 0.0375, under the default cutoff, and the ball stops.
        v = -m_Bounciness * v;
        if (v >= m_CutoffVelocity)
        {
            // While the spring is still shrinking, the ball waits at the bottom with its rebound
            // parked. Otherwise it leaves at once, without OnBounce.
            if (stretchable.ScaleVelocity < 0f)
            {
                StoredVelocity = v;
                StoredStretch = stretchable.StretchScale;
                v = 0f;
            }
        }
        else
        {
            v = 0f;
            // No downward speed means the ball was resting or waiting, not landing, so no sound or
            // event follows. A weak fall goes on and is still reported, though its rebound is
            // zero.
            if (impact >= 0f)
            {
                slider.Velocity = v;
                return;
            }
        }
        slider.Velocity = v;
        // A landing: reported whether or not the ball has sounds, since the exercise counts from it.
        PlayScaled("Hit", MathF.Abs(impact));
        OnPreBounce?.Invoke(this);
    }

    void PlayScaled(string name, float speed)
    {
        var audio = Audio;
        if (audio == null) return;
        var player = audio.Play(name);
        // Scales the player's volume with speed: 0.1 at 0.03 and below, 0.55 at 0.08, full at 0.13
        // and above.
        if (player != null) player.Volume *= Lerp(0.1f, 1f, InverseLerp(0.03f, 0.13f, speed));
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Also works with a falling range, as OnTouchUp uses it: from 0 to -0.5, a value of -0.25
    /// gives 0.5. Equal ends return zero instead of dividing by zero.
    /// </summary>
    static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    void OnTouchDown(TouchArea area, Touch touch)
    {
        // One touch holds the ball at a time; a second is ignored until the first is let go.
        if (IsDragging || !area.Exists() || area.Camera is not { } camera) return;
        Touch = touch;
        TouchCamera = camera;
        WasTouchedThisBounce = true;
        // Starting from the present height keeps the ball from jumping towards the finger when
        // grabbed.
        if (m_Slideable.Exists()) TargetSlide = InitialSlidePosition = m_Slideable.SlidePosition;
        OnDragStart?.Invoke(this);
        CancelDelayedDemo();
    }

    void OnTouchUp(TouchArea area, Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        if (!m_Slideable.Exists())
        {
            // Still held as the touch it was.
            touch.Keep();
            return;
        }
        if (touch.IsTap) DoTapBoost();
        else
        {
            // A pull below the bottom launches the ball on release: -0.25 adds half the tap boost,
            // -0.5 or more all of it.
            var d = TouchDelta;
            if (TargetSlide == 0f && d.Y < 0f) m_Slideable.Velocity += m_TapBoost * InverseLerp(0f, -0.5f, d.Y);
        }
        Touch = null;
        TouchCamera = null;
        TargetSlide = 0f;
        OnDragEnd?.Invoke(this);
    }

    void OnWillApplyFloor(Floorable floorable, FloorPoint point)
    {
        if (!ReferenceEquals(floorable, PuppetFloorable) || point.Floor is not FloorSegment segment || !ReferenceEquals(segment, m_FloorSegment)) return;
        var slider = m_Slideable;
        if (!slider.Exists()) return;
        float vy = floorable.Moveable is { } body ? body.Velocity.Y : 0f;
        float m = slider.Mass;
        float w = m_PuppetWeightScale;
        // An average weighted by mass, in which the slider's mass cancels out. With a weight scale
        // of 1, a ball at 0.1 met by a character at -0.3 goes on at -0.1. A resting or held ball
        // keeps its velocity and can only be squashed below.
        if (slider.SlidePosition > 0f && !IsDragging) slider.Velocity = (m * slider.Velocity + vy * m * w) / (m + m * w);
        if (MathF.Abs(vy) > m_CutoffVelocity && m_StretchSpring.Exists()) m_StretchSpring.ApplyForce(new Vector2(0f, vy * w));
    }

    void OnDidLeaveFloor(Floorable floorable, FloorPoint point) { }
}
