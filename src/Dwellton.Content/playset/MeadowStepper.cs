/*
 * Moves the meadow's living things one frame at a time. UpdateDriver reads the wind from the pan's
 * speed, runs the rain and fire, bends the reeds, turns the pinwheel, then sways the pole, hangs
 * the flags and winds the pipe. The properties and lists are to be filled first: OnStart builds
 * the rope and the flag path from them, and OnEnable joins SpotManager and hooks the events that
 * OnDisable lets go. Taps and swipes come from MeadowTap between updates and change the state that
 * the next update works on.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Bezier;
using WendlePlayset.Core;
using WendlePlayset.Effects.Bendy;
using WendlePlayset.Effects.Fire;
using WendlePlayset.Effects.Rain;
using WendlePlayset.Panning;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;

namespace Dwellton.Content.Playset;

/// <summary>
/// The meadow's own per-frame work, in the run loop's spot pass: the bunting pole that sways in the breeze, the flags
/// along the bunting, the rope built once, the rain and the campfire, the reeds bending in the wind and the pinwheel
/// the wind spins.
/// </summary>
public sealed class MeadowStepper : Behaviour, ISpotDriver
{
    [Serialized] PanController? m_Pan;
    [Serialized] Transform? m_SwayingPole;
    [Serialized] float m_SwayDegrees = 5f;
    [Serialized] float m_SwayPeriod = 2.6f;
    [Serialized] BezierRenderer? m_Bunting;
    [Serialized] List<Transform?> m_Flags = new();
    [Serialized] BezierRenderer? m_Rope;
    [Serialized] List<RaindropEmitter?> m_Emitters = new();
    [Serialized] RainLayer? m_RainLayer;
    [Serialized] bool m_IsRaining;
    [Serialized] Fire? m_Fire;
    [Serialized] float m_DouseDistance = 1.3f;
    [Serialized] List<BendyMesh?> m_Reeds = new();
    [Serialized] Rotatable? m_Pinwheel;
    BezierRenderer.PathEnumerator? m_FlagPath;
    Action<System.Numerics.Vector2>? m_OnImpact;
    /// <summary>
    /// Counts updates, not time; the pole and the reeds both take their phase from it.
    /// </summary>
    int m_Frame;
    SpotManager? m_Registered;
    [Serialized] WendlePlayset.Spots.Vehicles.VehicleMover? m_Vehicle;
    [Serialized] WendlePlayset.Spots.Vehicles.VehiclePipeDriver? m_Pipe;
    [Serialized] StretchSpring? m_PipeSpring;
    [Serialized] WendlePlayset.Rigs.MoveableDock? m_CapDock;
    [Serialized] WendlePlayset.Effects.ParallaxParticles? m_Smoke;
    Action<WendlePlayset.Spots.Vehicles.VehiclePipeDriver>? m_OnPipeFired;

    /// <summary>The tractor's exhaust: its pipe winds up with the tractor's travel and puffs a smoke ring at each pop.</summary>
    public void AddVehicle(WendlePlayset.Spots.Vehicles.VehicleMover mover, WendlePlayset.Spots.Vehicles.VehiclePipeDriver pipe, StretchSpring spring,
        WendlePlayset.Rigs.MoveableDock capDock, WendlePlayset.Effects.ParallaxParticles smoke)
    {
        // Only stores the parts. The pipe's event is hooked in OnEnable, so this has to run before
        // the stepper is enabled for the smoke to play.
        m_Vehicle = mover;
        m_Pipe = pipe;
        m_PipeSpring = spring;
        m_CapDock = capDock;
        m_Smoke = smoke;
    }

    public int DriverPriority => 10;

    public PanController? Pan { get => m_Pan; set => m_Pan = value; }
    public Transform? SwayingPole { get => m_SwayingPole; set => m_SwayingPole = value; }
    public BezierRenderer? Bunting { get => m_Bunting; set => m_Bunting = value; }
    public List<Transform?> Flags => m_Flags;
    public BezierRenderer? Rope { get => m_Rope; set => m_Rope = value; }
    public List<RaindropEmitter?> Emitters => m_Emitters;
    public RainLayer? RainLayer { get => m_RainLayer; set => m_RainLayer = value; }
    public bool IsRaining { get => m_IsRaining; set => m_IsRaining = value; }
    public Fire? Fire { get => m_Fire; set => m_Fire = value; }
    public List<BendyMesh?> Reeds => m_Reeds;
    public Rotatable? Pinwheel { get => m_Pinwheel; set => m_Pinwheel = value; }

    public void Tapped(MeadowTap.TapKind kind)
    {
        switch (kind)
        {
            // Only the flag flips here. UpdateDriver reads it to run the emitters, while the rain
            // layer goes on updating after the rain stops.
            case MeadowTap.TapKind.Rain:
                m_IsRaining = !m_IsRaining;
                break;
            case MeadowTap.TapKind.Fire when m_Fire.Exists():
                if (m_Fire!.Ignited) m_Fire.ExtinguishFire();
                else m_Fire.IgniteFire();
                break;
            case MeadowTap.TapKind.Pinwheel when m_Pinwheel.Exists():
                m_Pinwheel!.AngularVelocity += 0.25f;
                break;
        }
    }

    /// <summary>
    /// A swipe from a point on the pinwheel spins it the way the finger went round its hub (a swipe straight through
    /// the hub the way it went across), harder for a longer swipe.
    /// </summary>
    public void Swiped(Vector2 hub, Vector2 from, Vector2 to)
    {
        if (!m_Pinwheel.Exists()) return;
        var d = to - from;
        float length = d.Length();
        if (length == 0f) return;
        var r = from - hub;
        // The cross product over the swipe's length is the signed distance of its line from the
        // hub, positive for anticlockwise. Starting 0.5 to the right of the hub, a swipe of (0, 1)
        // gives 0.5, so the wheel gains 0.12.
        float round = (r.X * d.Y - r.Y * d.X) / length;
        // Within 0.1 of the hub the side says too little, so a swipe to the right turns the wheel
        // clockwise. A purely vertical one there gives sign 0 and adds nothing.
        float sign = MathF.Abs(round) > 0.1f ? MathF.Sign(round) : -MathF.Sign(d.X);
        m_Pinwheel!.AngularVelocity += sign * MathF.Min(0.5f, 0.12f * length);
    }

    protected override void OnEnable()
    {
        // Kept so that OnDisable leaves the manager it joined, even if Instance is another by
        // then.
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
        // The delegate is made once and kept, because a new lambda in OnDisable would not match
        // the one added here. Removing it before adding it keeps a single subscription.
        m_OnPipeFired ??= _ => { if (m_Smoke.Exists()) m_Smoke!.Play(); };
        if (m_Pipe.Exists())
        {
            m_Pipe!.OnFired -= m_OnPipeFired;
            m_Pipe.OnFired += m_OnPipeFired;
        }
        m_OnImpact ??= Douse;
        // Any step added below this return is skipped for a meadow without a rain layer.
        if (!m_RainLayer.Exists()) return;
        m_RainLayer!.OnImpact -= m_OnImpact;
        m_RainLayer.OnImpact += m_OnImpact;
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
        if (m_Pipe.Exists() && m_OnPipeFired != null) m_Pipe!.OnFired -= m_OnPipeFired;
        if (m_RainLayer.Exists() && m_OnImpact != null) m_RainLayer!.OnImpact -= m_OnImpact;
    }

    // Rain landing beside the campfire makes it smaller with a puff of steam; it never puts it out.
    void Douse(System.Numerics.Vector2 point)
    {
        if (!m_Fire.Exists() || !m_Fire!.Ignited) return;
        var x = m_Fire.Transform.Position.X;
        if (MathF.Abs(point.X - x) > m_DouseDistance) return;
        m_Fire.OnCollision(0.06f);
        m_Fire.PlaySteamParticles(point);
    }

    protected override void OnStart()
    {
        // The rope is a manual ribbon: it is built once and never changes.
        if (m_Rope.Exists())
        {
            m_Rope!.RebuildMesh();
            m_Rope.ManualUpdate();
        }
        // The number of points is fixed here, so the flags must be in the list before the start.
        // The range 0.06 to 0.94 has to agree with BezierParameter.
        if (m_Bunting.Exists()) m_FlagPath = m_Bunting!.GetPointsEnumerator(m_Flags.Count, new Vector2(0.06f, 0.94f));
    }

    public void UpdateDriver()
    {
        m_Frame++;
        var wind = m_Pan.Exists() && m_Pan!.Moveable != null ? m_Pan.Moveable.Velocity.X : 0f;
        if (m_IsRaining)
            foreach (var emitter in m_Emitters)
                if (emitter.Exists()) emitter!.UpdateEmitter();
        if (m_RainLayer.Exists()) m_RainLayer!.UpdateLayer();
        if (m_Fire.Exists()) m_Fire!.UpdateFire();
        for (var i = 0; i < m_Reeds.Count; i++)
        {
            var reed = m_Reeds[i];
            if (!reed.Exists()) continue;
            // Neighbours are 1.3 radians apart, so the reeds ripple instead of nodding together;
            // one cycle takes about 180 frames. A wind of 0.1 shifts the bend by -4.
            reed!.BendAmount = 3.5f * MathF.Sin(m_Frame * 0.035f + i * 1.3f) - 40f * wind;
            reed.GetComponent<BendyDock>()?.UpdateDock();
        }
        if (m_Pinwheel.Exists())
        {
            // In still air the speed settles where loss equals push: 0.0006 / 0.015 = 0.04. The
            // extra 0.25 from a tap halves in about 46 frames.
            m_Pinwheel!.AngularVelocity = m_Pinwheel.AngularVelocity * 0.985f + 0.0006f + 0.02f * MathF.Abs(wind);
            m_Pinwheel.ApplyVelocity();
        }
        if (m_SwayingPole.Exists())
        {
            // Frames, not seconds: the playset moves per frame.
            var angle = m_SwayDegrees * MathF.Sin(m_Frame / 60f * MathF.Tau / m_SwayPeriod);
            // At the default period of 2.6 one full swing takes 156 frames.
            m_SwayingPole!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }
        HangFlags();
        if (m_Pipe.Exists() && m_Vehicle.Exists())
        {
            m_Pipe!.UpdatePipe(m_Vehicle!.Velocity);
            if (m_PipeSpring.Exists()) m_PipeSpring!.ApplySpring();
            if (m_CapDock.Exists()) m_CapDock!.UpdateDock();
        }
    }

    void HangFlags()
    {
        if (m_FlagPath == null || !m_Bunting.Exists()) return;
        m_FlagPath.Reset();
        var i = 0;
        while (m_FlagPath.MoveNext() && i < m_Flags.Count)
        {
            // The index moves on with the path even where a flag is missing, so the later flags
            // keep their places.
            var flag = m_Flags[i];
            var t = BezierParameter(i);
            if (flag.Exists())
            {
                var p = m_FlagPath.Current;
                var tangent = m_Bunting!.TangentAt(t);
                flag!.LocalPosition = new Vector3(p.X, p.Y, flag.LocalPosition.Z);
                flag.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(tangent.Y, tangent.X));
            }
            i++;
        }
    }

    /// <summary>
    /// Five flags get 0.06, 0.28, 0.5, 0.72 and 0.94. A single flag would divide zero by zero, so
    /// it takes the start of the range.
    /// </summary>
    float BezierParameter(int i) => m_Flags.Count > 1 ? 0.06f + 0.88f * i / (m_Flags.Count - 1) : 0.06f;
}
