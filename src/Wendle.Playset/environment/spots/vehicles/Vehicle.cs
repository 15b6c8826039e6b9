/*
 * Moves a vehicle sideways along its track under a finger, springs its chassis and works its
 * exhaust pipe. SpotManager ticks VehicleDriver, which lets the dragger set the velocity, the
 * mover damp it and roll, and the suspension settle last. Sideways push goes into the mover's
 * velocity at once, while vertical push gathers in the suspension's ExternalForce until its step
 * spends and clears it. The pipe cap is stepped by its dock's update event instead, and its
 * landings push back on the chassis. The pipe winds up from the velocity handed to UpdatePipe.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendleTouch;

namespace WendlePlayset.Spots.Vehicles;

/// <summary>Steps a vehicle in the spot pass: the pull of the finger, the rolling, then the chassis under its load.</summary>
public class VehicleDriver : Behaviour, ISpotDriver
{
    VehicleDragger? m_Dragger;
    VehicleMover? m_Mover;
    VehicleSuspension? m_Suspension;
    SnappingForce? m_SnappingForce;
    /// <summary>
    /// Holds the very object whose event was hooked, because the SnappingForce property may find
    /// another one by the time of unsubscribing.
    /// </summary>
    SnappingForce? m_Subscribed;
    SpotManager? m_Registered;

    public int DriverPriority => 0;

    /// <summary>
    /// Searches on first use and again once the cached component is gone; Mover, Suspension and
    /// SnappingForce do the same. A missing component is not remembered, so the next read searches
    /// again.
    /// </summary>
    public VehicleDragger? Dragger => m_Dragger.Exists() ? m_Dragger : m_Dragger = GetComponent<VehicleDragger>();

    public VehicleMover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<VehicleMover>();

    public VehicleSuspension? Suspension => m_Suspension.Exists() ? m_Suspension : m_Suspension = GetComponentInChildren<VehicleSuspension>();

    /// <summary>Its sockets are the vehicle's seats.</summary>
    public SnappingForce? SnappingForce => m_SnappingForce.Exists() ? m_SnappingForce : m_SnappingForce = GetComponentInChildren<SnappingForce>();

    protected override void OnEnable()
    {
        // Kept so that OnDisable leaves the same manager it joined, even if Instance has changed
        // by then.
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
        // Dropping the old hook first means that enabling twice cannot leave the handler attached
        // twice.
        Unsubscribe();
        m_Subscribed = SnappingForce;
        if (m_Subscribed != null) m_Subscribed.OnForceAt += OnForceAt;
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (m_Subscribed.Exists()) m_Subscribed!.OnForceAt -= OnForceAt;
        m_Subscribed = null;
    }

    /// <summary>
    /// One force is split by axis: the mover's BoundVelocity drops Y and the suspension's
    /// ApplyForce drops X. The point has no effect.
    /// </summary>
    public void OnForceAt(Vector2 force, Vector2 point)
    {
        Mover?.ApplyForce(force);
        Suspension?.ApplyForce(force);
    }

    public void UpdateDriver()
    {
        // The order matters: the dragger overwrites the mover's velocity and adds the pull to the
        // chassis load, so both must happen before the mover rolls and the spring spends that load
        // in the same tick.
        Dragger?.UpdateDragger();
        Mover?.UpdateMover();
        UpdateSuspension();
    }

    /// <summary>The seats' load, gathered afresh every tick, then the chassis spring.</summary>
    public void UpdateSuspension()
    {
        var suspension = Suspension;
        if (suspension == null) return;
        // Seated masses of 2 and 3 under a gravity of 0.01 add -0.05 to the Y of ExternalForce.
        // The spring step clears that sum, so the load has to go in before it runs.
        var seats = SnappingForce?.Sockets;
        if (seats != null)
            foreach (var seat in seats)
                if (seat.Exists()) suspension.ApplyForce(seat.NestedChildMass * suspension.Gravity);
        suspension.UpdateSuspension();
    }
}

/// <summary>Turns one finger on the vehicle, or on a piece seated in it, into a pull along the track.</summary>
public class VehicleDragger : Behaviour
{
    /// <summary>
    /// Share of the gap between finger and vehicle that becomes velocity in one tick, from 0 to 1.
    /// </summary>
    [Serialized] float m_Response;
    [Serialized] Moveable[] m_PanTargets = Array.Empty<Moveable>();
    [Serialized] PanTargetTracker? m_PanTargetTracker;
    /// <summary>
    /// Maps what is held to the distance from the vehicle to the touch at the moment of the grab.
    /// HandleGrab drops the other keys before it adds one, so the newest grab takes over.
    /// </summary>
    readonly Dictionary<Grabbable, Vector2> m_ActiveGrabbables = new();
    readonly List<Grabbable> m_Others = new();
    Grabbable? m_Grabbable;
    DetachOnPluck[]? m_Plucks;
    VehicleMover? m_Mover;
    VehicleSuspension? m_Suspension;
    /// <summary>
    /// Each pluck is stored with the socket it had when hooked, since its Socket may be a different
    /// one when the handlers come off.
    /// </summary>
    readonly List<(DetachOnPluck Pluck, Socket? Socket)> m_Subscribed = new();
    Grabbable? m_SubscribedGrabbable;

    public IReadOnlyDictionary<Grabbable, Vector2> ActiveGrabbables => m_ActiveGrabbables;

    public bool IsGrabbed => m_ActiveGrabbables.Count > 0;

    public Grabbable? Grabbable => m_Grabbable.Exists() ? m_Grabbable : m_Grabbable = GetComponent<Grabbable>();

    /// <summary>
    /// Gathered once and kept for good, which is why OnEnable has to skip entries that no longer
    /// exist.
    /// </summary>
    public DetachOnPluck[] Plucks => m_Plucks ??= GetComponentsInChildren<DetachOnPluck>();

    public VehicleMover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<VehicleMover>();

    public VehicleSuspension? Suspension => m_Suspension.Exists() ? m_Suspension : m_Suspension = GetComponentInChildren<VehicleSuspension>();

    public Moveable[] PanTargets
    {
        get => m_PanTargets;
        set => m_PanTargets = value ?? Array.Empty<Moveable>();
    }

    public PanTargetTracker? PanTargetTracker
    {
        get => m_PanTargetTracker.Exists() ? m_PanTargetTracker : m_PanTargetTracker = GetComponentInParent<PanTargetTracker>();
        set => m_PanTargetTracker = value;
    }

    public float Response
    {
        get => m_Response;
        set => m_Response = EngineMath.Clamp01(value);
    }

    /// <summary>
    /// Changes the offset of a grab that is already running; an unknown key is ignored, so this
    /// cannot start a drag.
    /// </summary>
    public void SetGrabOffset(Grabbable key, Vector2 value)
    {
        if (m_ActiveGrabbables.ContainsKey(key)) m_ActiveGrabbables[key] = value;
    }

    protected override void OnEnable()
    {
        // The grab handles take the touches; colliders of their own would only get in the way.
        foreach (var collider in GetComponentsInChildren<Collider2D>()) collider.Enabled = false;
        Unsubscribe();
        m_SubscribedGrabbable = Grabbable;
        if (m_SubscribedGrabbable != null)
        {
            m_SubscribedGrabbable.OnGrab += HandleGrab;
            m_SubscribedGrabbable.OnRelease += HandleRelease;
        }
        foreach (var pluck in Plucks)
        {
            if (!pluck.Exists()) continue;
            pluck.OnGrab += HandleGrab;
            pluck.OnRelease += HandleRelease;
            var socket = pluck.Socket;
            // A held piece that leaves its seat must stop pulling the vehicle although the finger
            // is still down, so detaching is handled as a release.
            if (socket != null) socket.OnWillDetach += HandleWillDetach;
            m_Subscribed.Add((pluck, socket));
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_SubscribedGrabbable.Exists())
        {
            m_SubscribedGrabbable!.OnGrab -= HandleGrab;
            m_SubscribedGrabbable.OnRelease -= HandleRelease;
        }
        m_SubscribedGrabbable = null;
        foreach (var (pluck, socket) in m_Subscribed)
        {
            if (pluck.Exists())
            {
                pluck.OnGrab -= HandleGrab;
                pluck.OnRelease -= HandleRelease;
            }
            if (socket.Exists()) socket!.OnWillDetach -= HandleWillDetach;
        }
        m_Subscribed.Clear();
    }

    void HandleGrab(Grabbable grabbable, Touch touch)
    {
        var mover = Mover;
        if (mover == null) return;
        // Releasing edits the map: walk a copy.
        m_Others.Clear();
        foreach (var other in m_ActiveGrabbables.Keys)
            if (other != grabbable) m_Others.Add(other);
        foreach (var other in m_Others)
        {
            // Release comes back through HandleRelease, which already removes the key. The Remove
            // below covers an entry that is destroyed or has no touch.
            if (other.Exists() && other.Touch != null) other.Release(other.Touch);
            m_ActiveGrabbables.Remove(other);
        }
        m_Others.Clear();
        // With the vehicle at 10 and the touch at 12 the offset is 2. When the finger goes to 15,
        // UpdateDragger sees a gap of 15 - 2 - 10 = 3, so the vehicle does not jump to the finger
        // on grabbing.
        m_ActiveGrabbables[grabbable] = grabbable.TouchPosition - mover.Position;
        // Panning starts only when the vehicle itself is held; a grab on a seated piece drags
        // without it.
        if (Grabbable is { IsGrabbed: true } && PanTargetTracker is { } tracker)
            foreach (var target in m_PanTargets)
                if (target.Exists()) tracker.Add(target, Vector2.Zero);
    }

    void HandleRelease(Grabbable? grabbable, Touch? touch)
    {
        if (grabbable != null) m_ActiveGrabbables.Remove(grabbable);
        // Letting go of a seated piece must not end the panning while the vehicle's own grabbable
        // is still held.
        if (Grabbable is { IsGrabbed: true }) return;
        if (PanTargetTracker is { } tracker)
            foreach (var target in m_PanTargets)
                if (target.Exists()) tracker.Remove(target);
    }

    void HandleWillDetach(Socket socket, ISocketable piece) => HandleRelease(GrabbableUtil.GetGrabbable(piece), null);

    public void UpdateDragger()
    {
        // With nothing held the velocity is left alone, so the vehicle coasts until friction stops
        // it.
        if (m_ActiveGrabbables.Count == 0 || Mover is not { } mover) return;
        var pull = Vector2.Zero;
        foreach (var (grabbable, offset) in m_ActiveGrabbables)
            if (grabbable.Exists()) pull += (grabbable.TouchPosition - offset - mover.Position) * m_Response;
        // Assigned, not added: the finger replaces whatever speed the vehicle had. A gap of 10 at
        // a response of 0.25 asks for 2.5, which the setter may still cut near a bound.
        mover.Velocity = pull;
        Suspension?.ApplyForce(pull);
    }
}

/// <summary>The vehicle's roll along its track: friction, two bounds it eases into, and wheels that turn with it.</summary>
public class VehicleMover : Behaviour
{
    [Serialized] float m_Mass;
    [Serialized] float m_Friction;
    [Serialized] Rotatable[] m_Wheels = Array.Empty<Rotatable>();
    /// <summary>
    /// Both bounds are measured in the body's local X. Configure keeps the left one at or below 0
    /// and the right one at or above it, so the local origin stays on the track.
    /// </summary>
    [Serialized] float m_LeftBound;
    [Serialized] float m_RightBound;
    [Serialized] Color m_GizmoColor = Color.Black;
    Moveable? m_Moveable;

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public Rotatable[] Wheels
    {
        get => m_Wheels;
        set => m_Wheels = value ?? Array.Empty<Rotatable>();
    }

    // Pushes divide by the mass; its default of 0 would make every position NaN.
    float Mass => m_Mass > 0f ? m_Mass : 1f;

    public void Configure(float mass, float friction, float leftBound, float rightBound)
    {
        m_Mass = Math.Clamp(mass, 0f, 100f);
        m_Friction = EngineMath.Clamp01(friction);
        m_LeftBound = Math.Clamp(leftBound, -300f, 0f);
        m_RightBound = Math.Clamp(rightBound, 0f, 300f);
    }

    /// <summary>
    /// Without a Moveable the transform's position serves, so the drag offset can still be worked
    /// out.
    /// </summary>
    public Vector2 Position => Moveable?.Position ?? Flat(Transform.Position);

    public Vector2 Velocity
    {
        get => Moveable?.Velocity ?? Vector2.Zero;
        set
        {
            // Writes pass through BoundVelocity, so drags, forces and friction alike obey the
            // bounds; without a body they are dropped.
            if (Moveable is { } body) body.Velocity = BoundVelocity(value);
        }
    }

    public void ApplyForce(Vector2 force) => Velocity += force / Mass;

    /// <summary>Sideways only, and at most a fifth of the room left before the bound it heads for.</summary>
    public Vector2 BoundVelocity(Vector2 velocity)
    {
        float x = Moveable?.LocalPosition.X ?? 0f;
        // Past a bound the room would be negative, and Math.Clamp throws when its minimum exceeds
        // its maximum. At 0 the vehicle cannot go further out but can still come back.
        float roomLeft = MathF.Max(0f, x - m_LeftBound);
        float roomRight = MathF.Max(0f, m_RightBound - x);
        // With the right bound at 100 and x at 90 the room is 10, so a velocity of 5 is cut to 2.
        // At 92 the limit is 1.6: the steps shrink and the bound is approached without being
        // passed.
        float max = 0.2f * (velocity.X < 0f ? roomLeft : roomRight);
        float vx = Math.Clamp(velocity.X, -max, max);
        return new Vector2(vx, 0f);
    }

    public void UpdateMover()
    {
        var body = Moveable;
        if (body == null) return;
        // Going through the setter also applies the limit for the present position, which is
        // tighter than last tick's if the vehicle has moved closer to a bound.
        Velocity *= 1f - m_Friction;
        body.ApplyVelocity();
        float vx = body.Velocity.X;
        foreach (var wheel in m_Wheels)
        {
            if (!wheel.Exists()) continue;
            float length = wheel.Length;
            // Travel of 3 on a wheel of Length 1.5 gives -2, so the wheel turns against the sign
            // of the travel and a longer one turns slower. A Length of 0 stands still instead of
            // dividing by zero.
            wheel.AngularVelocity = length > 0f ? -vx / length : 0f;
            wheel.ApplyVelocity();
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/// <summary>The chassis on its spring between two limits, pushed down by its load and the pipe cap's landings.</summary>
public class VehicleSuspension : Behaviour
{
    [Serialized] float m_UpperLimit;
    [Serialized] float m_LowerLimit;
    [Serialized] float m_Mass;
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_Gravity;
    [Serialized] VehiclePipeSocketAnchor? m_PipeAnchor;
    [Serialized] float m_Recoil;
    Moveable? m_Body;
    VehiclePipeSocketAnchor? m_Subscribed;

    /// <summary>
    /// Sum of the pushes since the last step. They are not divided by the mass until
    /// UpdateSuspension uses them.
    /// </summary>
    public Vector2 ExternalForce { get; set; }

    public Vector2 Gravity => new(0f, -m_Gravity);

    public Moveable? Body => m_Body.Exists() ? m_Body : m_Body = GetComponent<Moveable>();

    public VehiclePipeSocketAnchor? PipeAnchor
    {
        get => m_PipeAnchor.Exists() ? m_PipeAnchor : null;
        set
        {
            m_PipeAnchor = value;
            // While inactive only the reference changes; OnEnable does the hooking later.
            if (IsActiveAndEnabled) Subscribe();
        }
    }

    /// <summary>
    /// A mass of 0 passes Configure, so it is read as 1 to keep the division in the step finite.
    /// </summary>
    float Mass => m_Mass > 0f ? m_Mass : 1f;

    public void Configure(float upperLimit, float lowerLimit, float mass, float stiffness, float damping, float gravity, float recoil = 0f)
    {
        m_UpperLimit = EngineMath.Clamp01(upperLimit);
        m_LowerLimit = Math.Clamp(lowerLimit, -1f, 0f);
        m_Mass = Math.Clamp(mass, 0f, 100f);
        m_Stiffness = EngineMath.Clamp01(stiffness);
        m_Damping = EngineMath.Clamp01(damping);
        m_Gravity = EngineMath.Clamp01(gravity);
        m_Recoil = Math.Clamp(recoil, 0f, 10f);
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        Unsubscribe();
        m_Subscribed = PipeAnchor;
        if (m_Subscribed != null) m_Subscribed.OnDidApplyAnchor += HandleCapLanded;
    }

    void Unsubscribe()
    {
        if (m_Subscribed.Exists()) m_Subscribed!.OnDidApplyAnchor -= HandleCapLanded;
        m_Subscribed = null;
    }

    void HandleCapLanded(VehiclePipeSocketAnchor cap)
    {
        // The push has the opposite sign to the cap's velocity: a cap at -0.2 with a recoil of 2
        // gives +0.4. A cap resting on a still seat has no velocity and adds nothing, though the
        // event keeps coming.
        if (cap.Moveable is { } body) ApplyForce(-m_Recoil * body.Velocity);
    }

    public void ApplyForce(Vector2 force) => ExternalForce += new Vector2(0f, force.Y);

    public void UpdateSuspension()
    {
        var body = Body;
        if (body == null) return;
        var position = body.LocalPosition;
        // Damped old speed plus load and spring. A load of -0.05 with a stiffness of 0.5 balances
        // at Y -0.1, where the spring gives +0.05 back.
        var v = body.LocalVelocity * (1f - m_Damping) + (ExternalForce - m_Stiffness * position) / Mass;
        var next = position + v;
        next.Y = Math.Clamp(next.Y, m_LowerLimit, m_UpperLimit);
        // The speed is taken from the limited move, so none is stored up against a stop. From
        // -0.15 with a step of -0.1 and a lower limit of -0.2, the velocity becomes -0.05.
        body.LocalVelocity = next - position;
        body.ApplyVelocity();
        ExternalForce = Vector2.Zero;
    }
}

/// <summary>The pipe's cap: it falls onto its seat on a dock, follows it sideways and tells when it lands.</summary>
public class VehiclePipeSocketAnchor : Behaviour
{
    public event Action<VehiclePipeSocketAnchor>? OnDidApplyAnchor;

    [Serialized] Component? m_Dock;
    [Serialized] float m_Gravity;
    Moveable? m_Moveable;
    IDock? m_Subscribed;

    /// <summary>
    /// The cap's seat in the dock's own space, so it follows when the dock moves or turns.
    /// </summary>
    public Vector2 AnchorPoint { get; set; }

    public IDock? Dock => m_Dock.Exists() ? m_Dock as IDock : null;

    public Vector2 Gravity => new(0f, -m_Gravity);

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public void Configure(Component? dock, float gravity)
    {
        m_Dock = dock;
        m_Gravity = EngineMath.Clamp01(gravity);
        // Runs the enabling steps again to measure the seat on the new dock and move the hook from
        // the old one.
        if (IsActiveAndEnabled) OnEnable();
    }

    protected override void OnEnable()
    {
        RefreshAnchorPoint();
        Unsubscribe();
        m_Subscribed = Dock;
        if (m_Subscribed != null) m_Subscribed.OnDidUpdate += HandleDockUpdate;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidUpdate -= HandleDockUpdate;
        m_Subscribed = null;
    }

    void HandleDockUpdate(IDock dock) => ApplyAnchor();

    public void RefreshAnchorPoint()
    {
        // The cap's present position becomes its seat, so it must be in place on the dock when
        // this runs. Without a dock the old point stays.
        if (Dock is not { } dock) return;
        var p = dock.Transform.InverseTransformPoint(Transform.Position);
        AnchorPoint = new Vector2(p.X, p.Y);
    }

    public void ApplyAnchor()
    {
        var body = Moveable;
        if (body == null || Dock is not { } dock) return;
        var position = body.Position;
        var fall = position + body.Velocity + Gravity;
        var s = dock.Transform.TransformPoint(new Vector3(AnchorPoint, 0f));
        var seat = new Vector2(s.X, s.Y);
        // X goes straight to the seat, while Y falls freely but stops there. With gravity 0.1 and
        // the seat at 1, a cap at rest at 1.5 goes to 1.4, then 1.2, and is then held at 1 instead
        // of reaching 0.9.
        var target = new Vector2(seat.X, MathF.Max(seat.Y, fall.Y));
        body.Velocity = target - position;
        body.ApplyVelocity();
        // Raised when the fall ends within one gravity step above the seat or below it, hence also
        // on each dock update while the cap rests.
        if (fall.Y - seat.Y <= m_Gravity) OnDidApplyAnchor?.Invoke(this);
    }
}

/// <summary>The exhaust pipe: drawn in as the vehicle travels, it pops and snaps back out once per wind-up.</summary>
public class VehiclePipeDriver : Behaviour
{
    [Serialized] SceneObject? m_Audio;
    [Serialized] float m_AudioDelay;
    [Serialized] float m_Freq;
    [Serialized] float m_WindupDist;
    /// <summary>
    /// Progress of the wind-up; travel raises it from 0 towards 1, where it wraps.
    /// </summary>
    [Serialized] float m_Phase;
    [Serialized] StretchSpring? m_Spring;

    public event Action<VehiclePipeDriver>? OnFired;

    public float TimeUntilAudio { get; set; }

    public StretchSpring? Spring => m_Spring.Exists() ? m_Spring : m_Spring = GetComponentInChildren<StretchSpring>();

    public Stretchable? Stretchable => Spring?.Stretchable;

    public void Configure(SceneObject? audio, float audioDelay, float freq, float windupDist)
    {
        m_Audio = audio;
        m_AudioDelay = EngineMath.Clamp01(audioDelay);
        m_Freq = EngineMath.Clamp01(freq);
        m_WindupDist = EngineMath.Clamp01(windupDist);
    }

    /// <summary>Writing keeps the part after the whole turns; a wrap fires the pipe.</summary>
    public float Phase
    {
        get => m_Phase;
        set
        {
            // 0.9 plus 0.25 gives 1.15, which keeps 0.15 and fires; exactly 1 keeps 0 and fires as
            // well. A jump over several turns, such as 2.3, fires only once.
            float kept = value % 1f;
            m_Phase = kept;
            if (kept != value) Fire();
        }
    }

    public void UpdatePipe(Vector2 velocity)
    {
        float phase = m_Phase;
        // The fourth power holds the pipe nearly still at first and draws it in late: at half
        // phase the offset is about 6% of the distance, at 0.9 about 66%. After a wrap it falls
        // back near 0, which makes the snap.
        if (Spring is { } spring) spring.RestOffset = -m_WindupDist * phase * phase * phase * phase;
        // Travel in either direction winds the pipe. The write goes through the property because
        // that is where a wrap fires.
        Phase = phase + MathF.Abs(velocity.X) * m_Freq;
        if (TimeUntilAudio > 0f)
        {
            // Runs after the phase write, so a delay set by a firing in this call already loses
            // one step here.
            TimeUntilAudio -= Clock.FixedDeltaTime;
            if (TimeUntilAudio <= 0f) PlayAudio();
        }
    }

    public void Fire()
    {
        OnFired?.Invoke(this);
        // A delay of 0 needs its own branch, since the countdown only runs above 0 and would never
        // play it. Firing again during a countdown restarts it, leaving one sound for both.
        if (m_AudioDelay == 0f) PlayAudio();
        else TimeUntilAudio = m_AudioDelay;
    }

    public void PlayAudio() => AudioUtil.PlayAudio(m_Audio);
}
