/*
 * Refills a socket on a timer. UpdateSpawner is meant to be called once per fixed step: it
 * advances the scale spring, then counts time while the conditions hold. When the delay has
 * passed, PieceSpawnerLists supplies a piece, which Place aligns, attaches and starts at zero
 * scale. Socket events feed back into this, since attaching or detaching resets the scale and
 * detaching also restarts the timer. Other components can hold spawning back through AddCondition.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Effects;
using WendlePlayset.Sockets;

namespace WendlePlayset.Pieces;

/// <summary>Refills its socket: once it has stood empty long enough, a fresh piece grows in with a sound and sparkles.</summary>
public class PieceSpawner : Behaviour
{
    public event Action<PieceSpawner, IPiece?>? OnSpawnedPiece;

    [Serialized] float m_SpawnDelay;
    [Serialized] ParallaxParticles? m_Particles;
    [Serialized] SceneObject? m_Audio;
    [Serialized] float m_AudioRolloffDistance = 5f;
    [Serialized] Vector2 m_AudioRolloffOrigin;
    [Serialized] SocketSnapper? m_Snapper;
    [Serialized] Socket? m_Socket;
    [Serialized] PieceSpawnerLists? m_Spawner;
    SocketScaleSpring? m_Spring;
    List<Func<bool>>? m_Conditions;
    Socket? m_Subscribed;
    // A reused player keeps the volume it was last given; attenuate from what it had at first.
    WendleAudio.AudioPlayer? m_Player;
    float m_PlayerVolume;

    public float TimeSinceSpawn { get; set; }

    public float SpawnDelay
    {
        get => m_SpawnDelay;
        set => m_SpawnDelay = Math.Clamp(value, 0f, 10f);
    }

    public ParallaxParticles? Particles
    {
        get => m_Particles;
        set => m_Particles = value;
    }

    public SceneObject? Audio
    {
        get => m_Audio;
        set => m_Audio = value;
    }

    public float AudioRolloffDistance
    {
        get => m_AudioRolloffDistance;
        set => m_AudioRolloffDistance = Math.Clamp(value, 0f, 10f);
    }

    public Vector2 AudioRolloffOrigin
    {
        get => m_AudioRolloffOrigin;
        set => m_AudioRolloffOrigin = value;
    }

    public Socket? Socket
    {
        get
        {
            if (!m_Socket.Exists()) m_Socket = GetComponentInChildren<Socket>();
            return m_Socket;
        }
        set => m_Socket = value;
    }

    public SocketSnapper? Snapper
    {
        get
        {
            if (!m_Snapper.Exists()) m_Snapper = SocketSnapper.FindInstance(Socket);
            return m_Snapper;
        }
        set => m_Snapper = value;
    }

    public PieceSpawnerLists? Spawner
    {
        get
        {
            if (!m_Spawner.Exists()) m_Spawner = GetComponentInParent<PieceSpawnerLists>();
            return m_Spawner;
        }
        set => m_Spawner = value;
    }

    public SocketScaleSpring? Spring => m_Spring.Exists() ? m_Spring : m_Spring = GetComponent<SocketScaleSpring>();

    List<Func<bool>> Conditions
    {
        get
        {
            if (m_Conditions == null)
            {
                m_Conditions = new List<Func<bool>>();
                // Added when the list is created, so the empty-socket test is always evaluated
                // before conditions from outside.
                m_Conditions.Add(IsSocketEmpty);
            }
            return m_Conditions;
        }
    }

    protected override void OnCreate() => _ = Conditions;

    /// <summary>
    /// A missing socket counts as not empty, which keeps the spawner idle.
    /// </summary>
    bool IsSocketEmpty() => Socket is { IsEmpty: true };

    public void AddCondition(Func<bool> condition) => Conditions.Add(condition);

    public void RemoveCondition(Func<bool> condition) => Conditions.Remove(condition);

    public bool PassesAllConditions()
    {
        // Stops at the first failure, so later conditions may not run. A condition must not add or
        // remove conditions, because the list is being enumerated.
        foreach (var condition in Conditions)
            if (!condition()) return false;
        return true;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidAttach += HandleAttach;
        socket.OnDidDetach += HandleDetach;
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnDidAttach -= HandleAttach;
            m_Subscribed.OnDidDetach -= HandleDetach;
        }
        m_Subscribed = null;
    }

    void HandleAttach(Socket socket, ISocketable piece) => ResetScale();

    void HandleDetach(Socket socket, ISocketable piece)
    {
        // Puts the scale back to full size, in case the piece left while it was still growing.
        ResetScale();
        ResetSpawnTimer();
    }

    void ResetScale()
    {
        var spring = Spring;
        if (spring == null) return;
        spring.Scale = 1f;
        spring.Velocity = 0f;
    }

    public void UpdateSpawnTimer() => TimeSinceSpawn += Clock.FixedDeltaTime;

    public void ResetSpawnTimer() => TimeSinceSpawn = 0f;

    public void UpdateScale() => Spring?.UpdateSpring();

    public void UpdateSpawner()
    {
        UpdateScale();
        UpdateSpawn();
    }

    public void UpdateSpawn()
    {
        // A failing condition pauses the timer without resetting it, so the time already counted
        // is kept.
        if (!PassesAllConditions()) return;
        UpdateSpawnTimer();
        // With a delay of 0.5 and steps of 0.25, the timer reads 0.25, 0.5 and 0.75, and the spawn
        // comes on the third step.
        if (TimeSinceSpawn <= m_SpawnDelay) return;
        var piece = Spawner?.Spawn();
        Place(piece);
        // The timer restarts even when no piece was supplied, so a failed attempt waits out the
        // full delay before the next one.
        ResetSpawnTimer();
        // Listeners must accept a null piece; PieceSpawnCountCondition relies on hearing about
        // failed attempts too.
        OnSpawnedPiece?.Invoke(this, piece);
    }

    void Place(IPiece? piece)
    {
        var socket = Socket;
        if (piece == null || socket == null) return;
        var alignable = AlignableUtil.GetAlignable(piece);
        if (alignable != null)
            alignable.AlignAnchorWithPoint(alignable.GetAnchor(Snapper?.AnchorType), socket.Position + new Vector2(0f, -1f));
        socket.Attach(piece as ISocketable);
        var spring = Spring;
        if (spring != null)
        {
            // Has to follow Attach: HandleAttach sets the scale to 1 when the socket reports the
            // new piece, which would undo the zero and leave nothing to grow.
            spring.Scale = 0f;
            spring.Velocity = 0f;
        }
        PlaySound(socket);
        if (m_Particles.Exists()) m_Particles!.Play();
    }

    void PlaySound(Socket socket)
    {
        var player = AudioUtil.PlayAudio(m_Audio);
        if (player == null) return;
        if (player != m_Player)
        {
            m_Player = player;
            m_PlayerVolume = player.Source.Volume;
        }
        // Only horizontal distance counts. With the origin at 0 and a rolloff distance of 5, a
        // socket at x = 4 gives d = 0 and full volume, while x = 7 gives d = 2 and a fifth of it.
        float d = MathF.Max(0f, MathF.Abs(socket.Position.X - m_AudioRolloffOrigin.X) - m_AudioRolloffDistance);
        player.Source.Volume = m_PlayerVolume / (1f + d * d);
    }
}
