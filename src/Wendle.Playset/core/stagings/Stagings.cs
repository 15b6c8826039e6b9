using System.Collections;
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Panning;
using WendlePlayset.Parallax;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;

namespace WendlePlayset.Stagings;

/// <summary>
/// Stages the scene once: every staging gets its pieces, one is picked at random, and the pan starts a set distance
/// to its left and glides to it.
/// </summary>
public class StagingController : Behaviour
{
    [Serialized] PanController? m_PanController;
    [Serialized] float m_PanDistance;
    [Serialized] float m_PanForce;
    Staging? m_SelectedStaging;
    Staging[]? m_Stagings;
    bool m_WarnedEmpty;

    public bool DidPresent { get; private set; }

    public bool IsInitialized { get; private set; }

    public PanController? PanController
    {
        get => m_PanController.Exists() ? m_PanController : null;
        set => m_PanController = value;
    }

    public float PanDistance
    {
        get => m_PanDistance;
        set => m_PanDistance = Math.Clamp(value, 0f, 10f);
    }

    public Vector2 PanForce => new(-m_PanForce, 0f);

    public float PanForceStrength
    {
        get => m_PanForce;
        set => m_PanForce = Math.Clamp(value, 0f, 1f);
    }

    public Staging[] Stagings => m_Stagings ??= GetComponentsInChildren<Staging>();

    public Staging? SelectedStaging => m_SelectedStaging.Exists() ? m_SelectedStaging : null;

    public ParallaxProjector? ParallaxProjector => PanController?.ParallaxTransform?.Projector;

    public void InitStagings()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        if (Stagings.Length == 0)
        {
            // Nothing to choose from: staged once, with nothing to present.
            if (!m_WarnedEmpty) Log.Warning("[StagingController] No stagings to present", this);
            m_WarnedEmpty = true;
            DidPresent = true;
            return;
        }
        foreach (var staging in Stagings) staging.AttachPieces();
        if (m_SelectedStaging == null) SelectRandomStaging();
        PositionProjector(m_SelectedStaging!);
    }

    public void SelectRandomStaging() => m_SelectedStaging = Stagings.Length == 0 ? null : Stagings[RandomSource.Range(0, Stagings.Length)];

    public void PositionProjector(Staging staging)
    {
        var projector = ParallaxProjector;
        if (projector != null) projector.ParallaxPosition = staging.ProjectorPosition + new Vector2(-m_PanDistance, 0f);
    }

    public void PresentStaging()
    {
        if (DidPresent) return;
        DidPresent = true;
        var staging = SelectedStaging;
        if (staging == null) return;
        staging.StartReactors();
        StartRoutine(UpdatePan(staging));
    }

    /// <summary>The velocity from which a body losing (1 − damping) of its speed each frame covers exactly the way to the staging.</summary>
    public Vector2 CalculatePanVelocity(Staging staging)
    {
        var projector = ParallaxProjector;
        var pan = PanController;
        if (projector == null || pan == null) return Vector2.Zero;
        var d = projector.ParallaxPosition - staging.ProjectorPosition;
        float damping = pan.Damper?.Damping ?? 0f;
        float scale = pan.Dragger?.MotionScale ?? 1f;
        // A damping of 1 stops the pan dead each frame: no glide can reach the staging, so none is started.
        if (damping >= 1f) return Vector2.Zero;
        return d * scale * damping / (1f - damping);
    }

    public IEnumerator UpdatePan(Staging staging)
    {
        while (true)
        {
            var body = PanController?.Moveable;
            if (body == null) yield break;
            var glide = CalculatePanVelocity(staging);
            bool grabbed = PanController?.Dragger?.IsGrabbed ?? false;
            if (!grabbed && body.Velocity.LengthSquared() < glide.LengthSquared())
            {
                body.Velocity += PanForce;
                yield return null;
                continue;
            }
            body.Velocity = glide;
            yield break;
        }
    }
}

/// <summary>One prepared arrangement of the scene, shown with the camera at its projector position.</summary>
public class Staging : Behaviour
{
    [Serialized] float m_ProjectorPosition;
    PieceAttacher? m_Attacher;
    StagedPieceFaceReactor[]? m_Reactors;

    public Vector2 ProjectorPosition => new(m_ProjectorPosition, 0f);

    public float ProjectorX
    {
        get => m_ProjectorPosition;
        set => m_ProjectorPosition = Math.Clamp(value, -150f, 150f);
    }

    public PieceAttacher? Attacher => m_Attacher.Exists() ? m_Attacher : m_Attacher = GetComponentInChildren<PieceAttacher>();

    public StagedPieceFaceReactor[] Reactors => m_Reactors ??= GetComponentsInChildren<StagedPieceFaceReactor>();

    public void AttachPieces() => Attacher?.AttachMappedPieces();

    public void StartReactors()
    {
        foreach (var reactor in Reactors)
            if (reactor.Exists()) reactor.StartReactor();
    }
}

/// <summary>Makes the creature its mapping put in place pull a face a little after the staging is shown.</summary>
public class StagedPieceFaceReactor : Behaviour
{
    [Serialized] float m_Delay;
    PieceAttacher? m_Attacher;
    PieceSocketMapping? m_Mapping;
    PieceAttacher? m_Subscribed;

    public float Delay { get => m_Delay; set => m_Delay = Math.Clamp(value, 0f, 10f); }
    public PieceAttacher? Attacher => m_Attacher.Exists() ? m_Attacher : m_Attacher = GetComponentInParent<PieceAttacher>();
    public PieceSocketMapping? Mapping => m_Mapping.Exists() ? m_Mapping : m_Mapping = GetComponent<PieceSocketMapping>();
    public IPiece? Piece { get; set; }

    public void StartReactor() => StartRoutine(React());

    /// <summary>Counts fixed steps, not frame time, so a delay of 0 reacts one frame after the start.</summary>
    IEnumerator React()
    {
        if (Piece == null) yield break;
        var trigger = TriggerRigReaction.FindInstance(Piece);
        if (trigger == null) yield break;
        float timer = 0f;
        while (timer <= m_Delay)
        {
            timer += Clock.FixedDeltaTime;
            yield return null;
        }
        trigger.TriggerFaceReaction();
    }

    void OnDidAttach(PieceSocketMapping mapping, IPiece piece)
    {
        if (ReferenceEquals(mapping, Mapping)) Piece = piece;
    }

    protected override void OnEnable()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidAttach -= OnDidAttach;
        m_Subscribed = Attacher;
        if (m_Subscribed != null) m_Subscribed.OnDidAttach += OnDidAttach;
    }

    protected override void OnDisable()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidAttach -= OnDidAttach;
        m_Subscribed = null;
    }
}

/// <summary>Puts each mapped piece of a staging in place: on top of a snapping stack, on a floor, or in its socket.</summary>
public class PieceAttacher : Behaviour
{
    public event Action<PieceSocketMapping, IPiece>? OnWillAttach;
    public event Action<PieceSocketMapping, IPiece>? OnDidAttach;

    public PieceSocketMapping[] Mappings => GetComponentsInChildren<PieceSocketMapping>();

    public void AttachMappedPieces()
    {
        foreach (var mapping in Mappings) Attach(mapping);
    }

    public void Attach(PieceSocketMapping mapping)
    {
        var piece = PieceManager.Instance?.GetPiece(mapping.SKU);
        if (piece == null)
        {
            Log.Warning($"Could not attach mapped piece {mapping.SKU}", mapping);
            return;
        }
        var socket = mapping.Socket;
        if (MoveableUtil.GetMoveable(piece) is { } body)
        {
            // A hand-out still lies in its inactive pool; one that goes in no socket must come out to be seen.
            if (socket == null) body.Transform.SetParent(null, true);
            body.Position = mapping.Position;
            body.Velocity = Vector2.Zero;
        }
        if (socket == null) return;
        OnWillAttach?.Invoke(mapping, piece);
        PutInPlace(socket, piece);
        OnDidAttach?.Invoke(mapping, piece);
    }

    static void PutInPlace(Socket socket, IPiece piece)
    {
        var snapper = SocketSnapper.FindInstance(socket);
        if (snapper != null)
        {
            var top = snapper.Socket ?? socket;
            for (int guard = 0; guard < 1000 && top.GetFirstContent() is IPiece below && SocketUtil.GetSocket(below) is { } next; guard++) top = next;
            var alignable = AlignableUtil.GetAlignable(piece);
            alignable?.AlignAnchorWithPoint(alignable.GetAnchor(snapper.AnchorType), top.Position);
            top.Attach(piece as ISocketable);
            return;
        }
        var segment = FloorSegment.FindInstance(socket);
        if (segment != null)
        {
            segment.Socket?.Attach(piece as ISocketable);
            FloorableUtil.GetFloorable(piece)?.SnapToFloor(segment);
            return;
        }
        socket.Attach(piece as ISocketable);
    }
}

/// <summary>One piece of a staging: its kind, where it starts and the socket it goes in.</summary>
public class PieceSocketMapping : Behaviour
{
    [Serialized] string m_SKU = "";
    [Serialized] Socket? m_Socket;

    public string SKU
    {
        get => m_SKU;
        set => m_SKU = value ?? "";
    }

    public Socket? Socket
    {
        get => m_Socket.Exists() ? m_Socket : null;
        set => m_Socket = value;
    }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);
}
