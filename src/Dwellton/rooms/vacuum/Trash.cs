/*
 * Runs a piece of trash from its throw to its removal. Initialize gives it a kind, a spot and a
 * flight path; while it is in play, ApplySucktionForce bends it through its movers. Suck and
 * EnterTrashCan are two endings that exclude each other: each sets its flag and calls
 * DisableTrash, after which OnUpdate shrinks the piece until Gone destroys it. OnDestroy clears up
 * however the piece ends. TrashConfig supplies the kind's drawing and food colours, and TrashSpot
 * remembers which piece lies on it.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Bend;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Puppet.Food;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleMesh;

namespace Dwellton;

/// <summary>
/// A piece of trash the can's creature throws onto a spot: it can be vacuumed up, dropped into the can or laid on
/// a spot that takes trash back. It bends toward a vacuum's mouth and shrinks away when it is gone.
/// </summary>
public class Trash : Behaviour
{
    /// <summary>No bend mover takes more speed than this from one pull.</summary>
    public const float MaxBendSpeed = 20f;

    public MeshAnimationSource? MeshAnimationSource;
    public Transform? BendMoverParent;
    public BounceScale? Bounce;
    public State? State_Drag;
    public AudioSetElementCollection? Audio_EnterTrashCan;
    public AudioSetElementCollection? Audio_EnterVacuum;
    public SA_SetMoverPosition? SA_SetMoverPosition;
    List<Mover>? m_BendMovers;
    Transform? m_Transform;
    Layer? m_Layer;
    TransformShake? m_Shake;
    Mover? m_Mover;
    FiniteStateMachine? m_FiniteStateMachine;
    MultiBoxBendable? m_MultiBoxBendable;
    ThrowPath? m_ThrowPath;
    Rigidbody2D? m_Rigidbody;
    TrashManager? m_TrashManager;
    Edible? m_Edible;
    /// <summary>
    /// A buffer reused by DisableTrash and empty between calls.
    /// </summary>
    readonly List<Collider2D> m_Colliders = new();

    public TrashSpot? TrashSpot { get; set; }
    public Vacuum? Vacuum { get; set; }
    public bool Sucked { get; set; }
    public bool GoingIntoTrashCan { get; set; }
    public TrashCan? TrashCan { get; set; }

    public new Transform Transform => m_Transform ??= base.Transform;
    /// <summary>
    /// This getter and those below search again whenever the kept component is missing or
    /// destroyed, so a piece that lacks one pays for a search on each read.
    /// </summary>
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public TransformShake? Shake => m_Shake.Exists() ? m_Shake : m_Shake = GetComponentInChildren<TransformShake>();
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public FiniteStateMachine? FiniteStateMachine => m_FiniteStateMachine.Exists() ? m_FiniteStateMachine : m_FiniteStateMachine = GetComponentInChildren<FiniteStateMachine>(true);
    public MultiBoxBendable? MultiBoxBendable => m_MultiBoxBendable.Exists() ? m_MultiBoxBendable : m_MultiBoxBendable = GetComponentInChildren<MultiBoxBendable>(true);
    public ThrowPath? ThrowPath => m_ThrowPath.Exists() ? m_ThrowPath : m_ThrowPath = GetComponentInChildren<ThrowPath>(true);
    public Rigidbody2D? Rigidbody => m_Rigidbody.Exists() ? m_Rigidbody : m_Rigidbody = GetComponent<Rigidbody2D>();
    /// <summary>
    /// Searched upward but then kept, so it still answers after Suck has moved the piece under the
    /// vacuum's head, provided it was read before the move.
    /// </summary>
    public TrashManager? TrashManager => m_TrashManager.Exists() ? m_TrashManager : m_TrashManager = GetComponentInParent<TrashManager>(true);
    public Edible? Edible => m_Edible.Exists() ? m_Edible : m_Edible = GetComponent<Edible>();

    /// <summary>
    /// Takes only direct children of BendMoverParent and builds the list once; without a parent the
    /// list is empty and the piece does not bend.
    /// </summary>
    public List<Mover> BendMovers
    {
        get
        {
            if (m_BendMovers != null) return m_BendMovers;
            m_BendMovers = new List<Mover>();
            if (BendMoverParent.Exists())
                for (int i = 0; i < BendMoverParent.ChildCount; i++)
                    if (BendMoverParent.GetChild(i).GetComponent<Mover>() is { } mover) m_BendMovers.Add(mover);
            return m_BendMovers;
        }
    }

    public bool IsDragging => State_Drag.Exists() && FiniteStateMachine is { } fsm && ReferenceEquals(fsm.CurrentState, State_Drag);

    public Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The piece's kind and its spot; its flight path is moved to the room so it stays put while the piece flies.</summary>
    public void Initialize(TrashConfig config, TrashSpot spot)
    {
        TrashSpot = spot;
        if (MeshAnimationSource.Exists()) MeshAnimationSource.Animation = config.MeshAnimationSource?.Animation;
        Edible?.CopyFrom(config.Food);
        spot.RegisterTrash(this);
        if (ThrowPath is { } path)
        {
            // Climbs to the topmost ancestor. A piece without a parent is its own top, so its path
            // stays a child and goes with it.
            var top = Transform;
            while (top.Parent != null) top = top.Parent;
            if (!ReferenceEquals(top, Transform)) path.Transform.SetParent(top, true);
            path.Initialize(Transform.Position, spot.Transform.Position);
        }
        if (SA_SetMoverPosition.Exists()) SA_SetMoverPosition.TransformPosition = spot.Transform;
    }

    protected override void OnStart()
    {
        MultiBoxBendable?.RepositionControlPointsAtBounds(true);
        var movers = BendMovers;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            m.Enabled = true;
            // Pins each mover where its transform stands after the repositioning above, read in
            // the space the mover works in: local for Self, otherwise scene.
            m.ForcePosition(m.MoveSpace == MoverSpace.Self ? m.MoveTransform.LocalPosition : m.MoveTransform.Position);
        }
    }

    public void ShakeTrash(float amplitude)
    {
        if (Shake is not { } shake) return;
        shake.Shake = true;
        shake.Amplitude = amplitude;
    }

    public void StopShakeTrash()
    {
        if (Shake is { } shake) shake.Shake = false;
    }

    public void Suck(Vacuum vacuum)
    {
        // The first ending wins. Repeated calls, or the can and the vacuum reaching for the same
        // piece, change nothing after it.
        if (Sucked || GoingIntoTrashCan) return;
        Sucked = true;
        Vacuum = vacuum;
        // Out of play first, while the manager is still found above the piece.
        DisableTrash();
        if (vacuum.Head.Exists()) Transform.SetParent(vacuum.Head.Transform, true);
        if (Audio_EnterVacuum.Exists()) Audio_EnterVacuum.Play();
    }

    public void EnterTrashCan(TrashCan trashCan, Layer? layer, Transform? goToPosition)
    {
        if (Sucked || GoingIntoTrashCan) return;
        TrashCan = trashCan;
        if (layer.Exists() && Layer is { } own) layer.Add(own);
        GoingIntoTrashCan = true;
        var body = Rigidbody;
        // Read before the body turns kinematic, so the mover below can carry on with the speed the
        // piece fell at.
        var velocity = body != null ? body.Velocity : Vector2.Zero;
        if (body != null) body.BodyType = RigidbodyType2D.Kinematic;
        DisableTrash();
        if (Mover is { } mover)
        {
            mover.Velocity = new Vector3(velocity, 0f);
            mover.GoToTarget = goToPosition;
            // Must come after DisableTrash, which switches this same mover off; here it is needed
            // again to carry the piece into the can.
            mover.Enabled = true;
        }
        trashCan.TrashEnterShake();
        if (Audio_EnterTrashCan.Exists()) Audio_EnterTrashCan.Play();
    }

    /// <summary>Out of play: no mover, machine or colliders; it only shrinks away.</summary>
    public void DisableTrash()
    {
        if (Mover is { } mover) mover.Enabled = false;
        // Switches off the machine's whole scene object, so the machine belongs on a child; on the
        // piece's own object it would switch off the piece too.
        if (FiniteStateMachine is { } fsm) fsm.SceneObject.SetActive(false);
        m_Colliders.Clear();
        SceneObject.GetComponentsInChildren(true, m_Colliders);
        for (int i = 0; i < m_Colliders.Count; i++) Destroy(m_Colliders[i]);
        m_Colliders.Clear();
        // Only the manager's list is left here; the spot goes on naming the piece until the
        // shrinking is over.
        UnregisterFromManager();
    }

    public void UnregisterFromManager() => TrashManager?.UnregisterTrash(this);

    /// <summary>
    /// Releases the spot in TrashSpot only. SA_RegisterTrashToSpot can name the piece on another
    /// spot without changing that property, so OnDestroy also turns to the manager.
    /// </summary>
    public void UnregisterFromSpot() => TrashSpot?.UnregisterTrash(this);

    /// <summary>Bends the drawing toward the source, more strongly at the corners nearer to it.</summary>
    public void ApplySucktionForce(Vector3 source, Vector3 force)
    {
        if (Sucked || GoingIntoTrashCan || IsDragging) return;
        // Only the length of the force counts; the direction comes from each mover's own line to
        // the source.
        float m = force.Length();
        var movers = BendMovers;
        for (int i = 0; i < movers.Count; i++)
        {
            var mover = movers[i];
            var p = mover.MoveTransform.Position;
            var r = new Vector3(source.X - p.X, source.Y - p.Y, 0f);
            float r2 = r.LengthSquared();
            // A mover on the mouth point itself has no direction to bend in.
            if (r2 < 1e-8f) continue;
            // The speed works out as force over distance: with force 2, a mover 0.5 away gains 2 /
            // 0.25 × 0.5 = 4, while one 0.05 away would gain 40 and is cut to 20. The cap holds
            // for one pull, and pulls add up.
            var v = r * (m / r2);
            float speed = v.Length();
            if (speed > MaxBendSpeed) v *= MaxBendSpeed / speed;
            mover.Velocity += v;
        }
    }

    public void HintBounce() => Bounce?.Bounce(0.1f);

    protected override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        var t = Transform;
        if (Sucked)
        {
            // Takes off a share of the remaining scale, 20% at a step of 0.02 s; the clamp stops a
            // long frame from overshooting into negative scale.
            t.LocalScale = Vector3.Lerp(t.LocalScale, Vector3.Zero, Math.Clamp(10f * dt, 0f, 1f));
            if (Vacuum?.Head is { } head && head.Exists())
            {
                var h = head.Transform.Position;
                var p = t.Position;
                // Follows the mouth in X and Y but keeps the piece's own depth.
                t.Position = Vector3.Lerp(p, new Vector3(h.X, h.Y, p.Z), Math.Clamp(14.3f * dt, 0f, 1f));
            }
            // This is the length of the whole scale vector: from a scale of 1 on each axis it
            // starts at about 1.73 and drops below 0.3 after 8 updates of 0.02 s.
            if (t.LocalScale.Length() < 0.3f)
            {
                // The spot is released before the vacuum is told, so SuckedTrash already finds it
                // without this piece.
                UnregisterFromSpot();
                Vacuum?.SuckedTrash();
                Gone();
            }
            return;
        }
        if (GoingIntoTrashCan)
        {
            t.LocalScale = Vector3.Lerp(t.LocalScale, Vector3.Zero, Math.Clamp(10f * dt, 0f, 1f));
            // In the can the end comes with the mover's arrival, whatever size is left; a piece
            // without a mover goes at the first update.
            if (Mover is not { } mover || mover.AtPosition) Gone();
        }
    }

    void Gone()
    {
        // The path was moved out from under the piece in Initialize, so destroying the piece alone
        // would leave it in the room.
        if (m_ThrowPath.Exists()) Destroy(m_ThrowPath.SceneObject);
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // Runs again for pieces that DisableTrash has already taken off, so the manager must
        // accept a piece it no longer lists.
        UnregisterFromManager();
        // A piece that leaves any other way (eaten, the room left) takes its flight path and its spots with it.
        if (m_ThrowPath.Exists() && !m_ThrowPath.Transform.IsChildOf(Transform)) Destroy(m_ThrowPath.SceneObject);
        TrashManager?.FreeSpotsOf(this);
    }
}

/// <summary>One trash kind, kept in the scene: its drawing and its food colours.</summary>
public class TrashConfig : Behaviour
{
    [Serialized] MeshAnimationSource? m_MeshAnimationSource;
    [Serialized] FoodColor? m_Food;

    /// <summary>
    /// Falls back to a search through the children, inactive ones included, when nothing is wired
    /// or the wired source is gone.
    /// </summary>
    public MeshAnimationSource? MeshAnimationSource { get => m_MeshAnimationSource.Exists() ? m_MeshAnimationSource : m_MeshAnimationSource = GetComponentInChildren<MeshAnimationSource>(true); set => m_MeshAnimationSource = value; }
    public FoodColor? Food { get => m_Food.Exists() ? m_Food : m_Food = GetComponentInChildren<FoodColor>(true); set => m_Food = value; }
}

/// <summary>A place on the floor or a shelf where a piece of trash lies.</summary>
public class TrashSpot : Behaviour
{
    /// <summary>
    /// Lets a piece be laid here again by SA_RegisterTrashToSpot; other spots get theirs only
    /// through Trash.Initialize.
    /// </summary>
    public bool ReattachableTrashSpot;
    TrashManager? m_TrashManager;

    /// <summary>
    /// May still refer to a destroyed piece, so ask IsFree rather than comparing with null.
    /// </summary>
    public Trash? CurrentTrash { get; set; }
    public TrashManager? TrashManager => m_TrashManager.Exists() ? m_TrashManager : m_TrashManager = GetComponentInParent<TrashManager>(true);

    /// <summary>Free when it names no piece, or one that no longer exists.</summary>
    public bool IsFree => !CurrentTrash.Exists();

    /// <summary>
    /// Replaces whatever piece was named before, without telling that piece.
    /// </summary>
    public void RegisterTrash(Trash trash) => CurrentTrash = trash;

    public void UnregisterTrash(Trash trash)
    {
        // A piece that was replaced here may still unregister later; the comparison keeps it from
        // clearing its successor.
        if (ReferenceEquals(CurrentTrash, trash)) CurrentTrash = null;
    }
}
