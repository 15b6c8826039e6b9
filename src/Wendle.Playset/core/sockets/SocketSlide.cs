/*
 * Sets catch sockets along a curve and runs one routine for each piece that lands in one.
 * Attaching to a catch socket calls Slide, which records the piece and starts Ride; Ride moves it
 * into a carrier copy, advances that along the path and hands the piece to the exit socket.
 * Leaving the carrier for any reason raises CancelAndDetach, which drops the record, stops the
 * routine and destroys empty carriers. The ride records, the carrier list and the carrier-to-copy
 * table must therefore stay in step.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Bezier;
using WendlePlayset.Core;
using WendlePlayset.Rigs;
using WendleUtils.Depth;

namespace WendlePlayset.Sockets;

/// <summary>
/// A curved chute: catch sockets line its path; a caught piece rides a carrier down the curve, faster where it is
/// steep, and is flung into the exit socket with the speed it gathered.
/// </summary>
public class SocketSlide : Behaviour
{
    // Placing catch sockets loops once per unit of density; content may be hosted, so an absurd value is refused.
    public const float MaxDensity = 1000f;

    [Serialized] public float Acceleration;
    [Serialized] public Socket? LeftSlideSocket;
    [Serialized] public float FinishXVelocity;
    [Serialized] public float FinishYVelocity;
    [Serialized] public float RandomVelocityMultiplier;
    [Serialized] BezierRenderer? m_SlidePath;
    /// <summary>
    /// Compared with curve progress, so it is a fraction of the path: 0.5 keeps catch sockets to
    /// the first half.
    /// </summary>
    [Serialized] public float SocketPathLength;
    [Serialized] public float Density;
    [Serialized] public SceneObject? SlideEnterSound;
    [Serialized] public SceneObject? SlideExitSound;
    [Serialized] public SceneObject? SlideSocketTemplate;
    [Serialized] public SceneObject? MovingSocketTemplate;
    readonly Dictionary<Socket, float> m_SlideSockets = new();
    [Serialized] BezierDock? m_Dock;
    /// <summary>
    /// A key means the piece is riding; its value stays null until StartRoutine has returned.
    /// </summary>
    readonly Dictionary<Socketable, Routine?> m_Rides = new();
    readonly List<Socket> m_MovingSockets = new();
    /// <summary>
    /// Maps a carrier socket to the whole template copy, since the socket may sit on a child of it.
    /// </summary>
    readonly Dictionary<Socket, SceneObject> m_Carriers = new();
    bool m_WarnedExit;

    public BezierRenderer? SlidePath
    {
        get => m_SlidePath;
        set => m_SlidePath = value;
    }

    /// <summary>Kept for content that reads it; the slide itself never fills it.</summary>
    public IReadOnlyDictionary<Socket, float> SlideSockets => m_SlideSockets;

    public BezierDock? Dock
    {
        get => m_Dock.Exists() ? m_Dock : m_Dock = GetComponent<BezierDock>();
        set => m_Dock = value;
    }

    public IReadOnlyDictionary<Socketable, Routine?> Rides => m_Rides;

    public IReadOnlyList<Socket> MovingSockets => m_MovingSockets;

    protected override void OnStart() => PopulateSlideSockets(Density);

    public void PopulateSlideSockets(float density)
    {
        if (!float.IsFinite(density) || density > MaxDensity)
        {
            Log.Warning($"SocketSlide: a density of {density} is refused (at most {MaxDensity}); no catch sockets are placed.", this);
            return;
        }
        if (!SlideSocketTemplate.Exists()) return;
        // Density 4 visits 0, 0.25, 0.5, 0.75 and 1; the last is never placed because progress
        // must be below 1. Density 0 visits only 0, without dividing.
        for (int i = 0; ; i++)
        {
            float progress = i == 0 ? 0f : Math.Clamp(i / density, 0f, 1f);
            if (progress < 1f && progress < SocketPathLength) PlaceCatchSocket(progress);
            if (!(density > i)) break;
        }
    }

    void PlaceCatchSocket(float progress)
    {
        var copy = Copy(SlideSocketTemplate!, "SlideSocket");
        // The copy is still inactive, so the search must include inactive objects. The anchor is
        // placed before activation, so the socket wakes at its spot on the curve.
        if (copy.GetComponentInChildren<BezierAnchor>(includeInactive: true) is { } anchor)
        {
            anchor.CurveProgress = progress;
            anchor.Dock = Dock;
            anchor.ApplyAnchor();
        }
        if (copy.GetComponentInChildren<Socket>(includeInactive: true) is { } socket)
        {
            socket.OnDidAttach -= Slide;
            socket.OnDidAttach += Slide;
        }
        copy.SetActive(true);
    }

    /// <summary>A copy of a template layered under the slide, still inactive.</summary>
    SceneObject Copy(SceneObject template, string name)
    {
        bool was = template.ActiveSelf;
        // Switching the template off makes the copy start inactive, leaving time to configure it
        // before its components are enabled. The template's own state is restored straight after.
        template.SetActive(false);
        var copy = Instantiate(template);
        template.SetActive(was);
        copy.Name = name;
        var own = GetComponent<Layer>();
        var layer = copy.GetComponent<Layer>();
        if (own != null && layer != null) own.Add(layer);
        else copy.Transform.SetParent(Transform, true);
        return copy;
    }

    public void Slide(Socket socket, ISocketable piece)
    {
        var socketable = SocketableUtil.GetSocketable(piece);
        if (socketable == null) return;
        if (m_Rides.ContainsKey(socketable))
        {
            Log.Warning("Socketable " + socketable + " is already sliding!", this);
            return;
        }
        // Recorded before the routine starts, so a second attach of the same piece is refused even
        // while the first is starting.
        m_Rides[socketable] = null;
        var ride = StartRoutine(Ride(socket, piece, socketable));
        // A ride that ended within its first step has already removed its record.
        if (m_Rides.ContainsKey(socketable)) m_Rides[socketable] = ride;
    }

    IEnumerator Ride(Socket catchSocket, ISocketable piece, Socketable socketable)
    {
        AudioUtil.PlayAudio(SlideEnterSound);
        // Slide runs inside the catch socket's Attach, so waiting a frame lets that call finish
        // before the piece is moved on.
        yield return null;

        // Without a template or a path the piece stays in the catch socket, and clearing its
        // record lets it slide another time.
        if (!MovingSocketTemplate.Exists() || SlidePath is not { } path)
        {
            m_Rides.Remove(socketable);
            yield break;
        }
        var copy = Copy(MovingSocketTemplate!, "Moving Socket");
        var body = copy.GetComponentInChildren<Moveable>(includeInactive: true);
        var carrier = copy.GetComponentInChildren<Socket>(includeInactive: true);
        if (body == null || carrier == null)
        {
            Destroy(copy);
            m_Rides.Remove(socketable);
            yield break;
        }
        // Nothing may snap into a carrier.
        if (copy.GetComponentInChildren<SocketProximityPoint>(includeInactive: true) is { } point) point.Enabled = false;
        // The ride begins at the catch socket's place on the curve, or at the start if it has no
        // anchor.
        float progress = catchSocket.GetComponentInParent<BezierAnchor>()?.CurveProgress ?? 0f;
        var start = path.PointAt(progress);
        copy.SetActive(true);
        body.LocalPosition = new Vector2(start.X, start.Y);
        m_Carriers[carrier] = copy;
        yield return null;

        m_MovingSockets.Add(carrier);
        // Attaching also detaches the piece from the catch socket. The handler is added afterwards
        // and reacts to the piece leaving the carrier.
        carrier.Attach(piece);
        carrier.OnDidDetach -= CancelAndDetach;
        carrier.OnDidDetach += CancelAndDetach;
        float speed = 0f;

        while (progress < 1f)
        {
            float dt = Clock.DeltaTime;
            // Progress uses the speed from the step before, so the first step does not move. With
            // slope 1, acceleration 1 and steps of 0.02 s, speed becomes 0.02 and the second step
            // adds 0.0004 to progress.
            float slope = Slope(path.TangentAt(progress));
            // The last step would aim past the end of the path.
            progress = MathF.Min(1f, progress + dt * speed);
            speed += slope * Acceleration * dt;
            var p = path.PointAt(progress);
            if (body.Exists())
            {
                // The velocity is the whole offset to the next path point for this frame, not
                // divided by the frame time.
                body.LocalVelocity = new Vector2(p.X, p.Y) - body.LocalPosition;
                body.ApplyVelocity();
            }
            yield return null;
        }

        AudioUtil.PlayAudio(SlideExitSound);
        // Read before the hand-over, because leaving the carrier triggers CancelAndDetach, which
        // destroys it.
        var v = body.Exists() ? body.Velocity : Vector2.Zero;
        var exit = LeftSlideSocket;
        if (exit.Exists()) exit!.Attach(piece);
        else
        {
            if (!m_WarnedExit)
            {
                m_WarnedExit = true;
                Log.Warning("SocketSlide: no exit socket; pieces leave the slide through the acceptors.", this);
            }
            DetacherUtil.Detach(carrier, piece);
        }
        float r = RandomVelocityMultiplier > 0f ? RandomSource.Range(0f, RandomVelocityMultiplier) : 0f;
        if (MoveableUtil.GetMoveable(piece) is { } launched)
            launched.Velocity = new Vector2(FinishXVelocity * v.X, FinishYVelocity * v.Y) * (1f + r);
        // CancelAndDetach has normally removed the carrier by now; testing the removal avoids
        // destroying it twice.
        if (m_MovingSockets.Remove(carrier)) DestroyCarrier(carrier);
    }

    /// <summary>How steep the path is here: from a floor of 0.1 where it is flat to 1.5 where it drops straight.</summary>
    public static float Slope(Vector3 tangent)
    {
        // Tangent (2, -1) gives 0.5; a vertical one gives infinity, clamped to 1.5; a zero tangent
        // gives NaN, hence 0.1. The absolute value makes rising stretches speed the piece up too.
        float s = MathF.Abs(tangent.Y / tangent.X);
        return float.IsNaN(s) ? 0.1f : Math.Clamp(s, 0.1f, 1.5f);
    }

    public void CancelAndDetach(Socket socket, ISocketable piece)
    {
        // Unsubscribing first keeps the Detach below from calling back into this method. When this
        // runs as the event handler, the piece has already left and that Detach is skipped.
        socket.OnDidDetach -= CancelAndDetach;
        if (socket.Contains(piece)) socket.Detach(piece);
        if (SocketableUtil.GetSocketable(piece) is { } socketable && m_Rides.Remove(socketable, out var ride) && ride != null)
            StopRoutine(ride);
        // Sweeps all carriers that are empty or destroyed, not just this one; going backwards
        // keeps the remaining indexes valid after a removal.
        for (int i = m_MovingSockets.Count - 1; i >= 0; i--)
        {
            var carrier = m_MovingSockets[i];
            if (carrier.Exists() && !carrier.IsEmpty) continue;
            m_MovingSockets.RemoveAt(i);
            DestroyCarrier(carrier);
        }
    }

    void DestroyCarrier(Socket carrier)
    {
        // Destroys the whole copy when it is on record, otherwise just the object that holds the
        // socket.
        if (m_Carriers.Remove(carrier, out var copy) && copy.Exists()) Destroy(copy);
        else if (carrier.Exists()) Destroy(carrier.SceneObject);
    }
}
