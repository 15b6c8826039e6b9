/*
 * Runs a machine that converts the piece in its socket. OnEnable registers with SpotManager and
 * subscribes to the force, the socket and the pluck handler. Attaching a mapped piece arms the
 * machine and plucking disarms it. UpdateDriver moves the socket's spring on every call and, once
 * armed for longer than the delay, calls Swap. SnappingForce supplies the socket, and
 * MapPieceSpawner decides what is mapped and what comes out.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Effects;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;

namespace WendlePlayset.Pieces;

/// <summary>
/// A machine: a mapped piece dropped into its springy socket is swapped, after a short delay, for the piece its map
/// names, keeping whatever was stacked on it.
/// </summary>
public class MapPieceSpawnerDriver : Behaviour, ISpotDriver
{
    [Serialized] float m_Mass = 1f;
    [Serialized] float m_SpringStiffness;
    [Serialized] float m_SpringDamping;
    [Serialized] float m_Delay;
    [Serialized] ParallaxParticles? m_Particles;
    [Serialized] SceneObject? m_InputAudio;
    [Serialized] SceneObject? m_OutputAudio;
    [Serialized] DetachOnPluck? m_Pluck;
    [Serialized] Moveable? m_SocketMoveable;
    SnappingForce? m_SnappingForce;
    MapPieceSpawner? m_Spawner;
    SpotManager? m_Registered;
    Socket? m_SubscribedSocket;
    SnappingForce? m_SubscribedForce;
    DetachOnPluck? m_SubscribedPluck;
    bool m_Started;

    public bool IsArmed { get; private set; }

    public Vector2 SocketRestPoint { get; set; }

    public float TimeAttached { get; private set; }

    public int DriverPriority => 0;

    /// <summary>1 to 100; anything lighter counts as 1, so the spring never divides by zero.</summary>
    public float Mass
    {
        get => m_Mass;
        set => m_Mass = value;
    }

    /// <summary>
    /// A mass of 0.5 gives 1 and a mass of 4 gives 4. NaN also gives 1, because its comparison is
    /// false.
    /// </summary>
    float SafeMass => m_Mass >= 1f ? m_Mass : 1f;

    public float SpringStiffness
    {
        get => m_SpringStiffness;
        set => m_SpringStiffness = Math.Clamp(value, 0f, 1f);
    }

    public float SpringDamping
    {
        get => m_SpringDamping;
        set => m_SpringDamping = Math.Clamp(value, 0f, 1f);
    }

    public float Delay
    {
        get => m_Delay;
        set => m_Delay = Math.Clamp(value, 0f, 3f);
    }

    public ParallaxParticles? Particles
    {
        get => m_Particles;
        set => m_Particles = value;
    }

    public SceneObject? InputAudio
    {
        get => m_InputAudio;
        set => m_InputAudio = value;
    }

    public SceneObject? OutputAudio
    {
        get => m_OutputAudio;
        set => m_OutputAudio = value;
    }

    public SnappingForce? SnappingForce => m_SnappingForce.Exists() ? m_SnappingForce : m_SnappingForce = GetComponent<SnappingForce>();

    public MapPieceSpawner? Spawner => m_Spawner.Exists() ? m_Spawner : m_Spawner = GetComponent<MapPieceSpawner>();

    /// <summary>The first socket of the snapping force.</summary>
    public Socket? Socket => SnappingForce is { } force && force.Sockets.Length > 0 && force.Sockets[0].Exists() ? force.Sockets[0] : null;

    public DetachOnPluck? Pluck
    {
        get
        {
            if (!m_Pluck.Exists()) m_Pluck = GetComponentInChildren<DetachOnPluck>();
            return m_Pluck;
        }
        set => m_Pluck = value;
    }

    public Moveable? SocketMoveable
    {
        get
        {
            if (!m_SocketMoveable.Exists()) m_SocketMoveable = Socket?.GetComponent<Moveable>();
            return m_SocketMoveable;
        }
        set => m_SocketMoveable = value;
    }

    protected override void OnEnable()
    {
        // Clearing old subscriptions first keeps a handler from being attached twice. The
        // m_Subscribed fields hold the exact objects used, so the release does not depend on what
        // the properties find later.
        Unsubscribe();
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
        m_SubscribedForce = SnappingForce;
        if (m_SubscribedForce != null) m_SubscribedForce.OnForceAt += HandleForce;
        m_SubscribedSocket = Socket;
        if (m_SubscribedSocket != null) m_SubscribedSocket.OnDidAttach += HandleAttach;
        m_SubscribedPluck = Pluck;
        if (m_SubscribedPluck != null) m_SubscribedPluck.OnDetach += HandlePluck;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
        if (m_SubscribedForce != null) m_SubscribedForce.OnForceAt -= HandleForce;
        if (m_SubscribedSocket != null) m_SubscribedSocket.OnDidAttach -= HandleAttach;
        if (m_SubscribedPluck != null) m_SubscribedPluck.OnDetach -= HandlePluck;
        m_SubscribedForce = null;
        m_SubscribedSocket = null;
        m_SubscribedPluck = null;
    }

    protected override void OnStart() => EnsureStarted();

    void EnsureStarted()
    {
        if (m_Started) return;
        m_Started = true;
        // The mount's position is taken as the rest point before the spring first moves it. Both
        // OnStart and UpdateDriver come here, so it does not matter which runs first. A rest point
        // assigned earlier is replaced if there is a mount.
        if (SocketMoveable is { } mount) SocketRestPoint = mount.LocalPosition;
    }

    void HandleForce(Vector2 force, Vector2 position)
    {
        // Only the vertical part of the force counts: (5, -6) on a mass of 3 changes the velocity
        // by (0, -2).
        if (SocketMoveable is { } mount) mount.LocalVelocity += new Vector2(0f, force.Y) / SafeMass;
    }

    void HandleAttach(Socket socket, ISocketable piece)
    {
        if (!IsArmed && Spawner is { } spawner && spawner.IsMapped(piece as IPiece))
        {
            IsArmed = true;
            AudioUtil.PlayAudio(m_InputAudio);
        }
        // The delay restarts on every attach, whether or not the piece is mapped.
        TimeAttached = Clock.FixedTime;
    }

    void HandlePluck(Socket socket, ISocketable piece) => IsArmed = false;

    public void UpdateDriver()
    {
        EnsureStarted();
        UpdateSpring();
        // The delay must be exceeded, not just reached: with a delay of 0 the swap still waits
        // until the fixed clock has moved past the attach time.
        if (!IsArmed || Clock.FixedTime - TimeAttached <= m_Delay) return;
        var socket = Socket;
        var piece = socket?.GetFirstContent() as IPiece;
        // A held piece leaves the machine armed, so the swap happens on a later update, once it is
        // let go.
        if (GrabbableUtil.IsGrabbed(piece)) return;
        Swap(piece);
        // Cleared only after Swap, so an attach reported while the output is being placed finds
        // the machine still armed and does not arm it again for its own output.
        IsArmed = false;
    }

    void UpdateSpring()
    {
        var mount = SocketMoveable;
        if (mount == null) return;
        // Damping scales the old velocity, then stiffness adds a pull toward rest. From
        // standstill, 1 unit below rest with stiffness 0.2 and mass 2, the added velocity is 1 ×
        // 0.2 / 2 = 0.1 upward. No time step is involved, so the spring's speed depends on how
        // often this is called.
        var v = mount.LocalVelocity * (1f - m_SpringDamping);
        v += (SocketRestPoint - mount.LocalPosition) * m_SpringStiffness / SafeMass;
        mount.LocalVelocity = v;
        mount.ApplyVelocity();
    }

    void Swap(IPiece? piece)
    {
        var socket = Socket;
        var manager = PieceManager.Instance;
        if (piece == null || socket == null || manager == null) return;
        var own = SocketUtil.GetSocket(piece);
        var carried = own?.GetFirstContent();
        // The load is taken off before stashing, so that it can be moved to the output instead of
        // leaving with the input piece.
        if (carried != null) own!.Detach(carried);

        manager.StashPiece(piece);
        if (socket.Contains(piece as ISocketable))
        {
            // Not taken back: the piece stays where it is and gets its load back, rather than sharing the socket.
            if (carried != null) own!.Attach(carried);
            return;
        }
        // When the map yields nothing, for example because the output is out of supply, a piece of
        // the input's own SKU is requested instead.
        var output = Spawner?.Spawn(piece) ?? manager.GetPiece(piece.SKU);
        if (output == null)
        {
            // With no output there is nothing to carry the load, so it is released through
            // DetacherUtil.
            if (carried != null) DetacherUtil.Detach(null, carried);
            return;
        }
        if (MoveableUtil.GetMoveable(output) is { } body) body.Position = socket.Position + new Vector2(0f, -1f);
        socket.Attach(output as ISocketable);
        if (m_Particles.Exists()) m_Particles!.Play();
        if (carried != null) SocketUtil.GetSocket(output)?.Attach(carried);
        AudioUtil.PlayAudio(m_OutputAudio);
    }
}
