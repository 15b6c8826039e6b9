using System.Collections;
using System.Numerics;
using Dwellton.FSM;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;
using WendleAudio;

namespace Dwellton;

/// <summary>
/// The vacuum cleaner: a body that slides in, a hose ribbon whose bulges run up from the head at every swallow,
/// and the dragged head, which leans back to rest or turns toward the nearest thing it could pick up.
/// </summary>
public class Vacuum : Behaviour
{
    public Transform? MoverTarget_On;
    public float ActivateVacuumDelay = 1.43f;
    public SceneObject? Head;
    public Vector2 HeadSuckOffset;
    public TransformShake? HeadShake;
    public BounceScale? HeadBounce;
    public Transform? StartReturnPosition;
    public Transform? TubeStart;
    public Mover? HeadMover;
    public Mover? StartControlPoint;
    public Mover? EndControlPoint;
    public float EndControlPointMinY = 1f;
    public Transform? TubeEnd;
    public float HeadMinDistance = 1f;
    KnobAndTubeBezierRenderer? m_Bezier;
    public SceneObject? Prefab_SuckedObjectBlob;
    public Transform? LookAtDifTarget;
    Transform? m_Transform;
    public VacuumSuckArea? SucktionArea;
    public TriggerArea? ClosestTrashTriggerArea;
    public AudioSetElementCollection? Audio_VacuumLoop;
    public float VacuumLoopActiveVolume = 0.8f;
    List<VacuumSuckedObjectBlob>? m_Blobs;
    Mover? m_Mover;

    readonly List<VacuumSuckedObjectBlob> m_BlobWalk = new();
    Action<Mover>? m_Limit;

    public bool IsUsingVacuum { get; set; }
    public AudioPlayer? AudioPlayer_VacuumLoop { get; set; }
    public float ReturnToRotTimer { get; set; }

    public SceneObject? VacuumHead => Head;
    public KnobAndTubeBezierRenderer? Bezier => m_Bezier.Exists() ? m_Bezier : m_Bezier = GetComponentInChildren<KnobAndTubeBezierRenderer>(true);
    public List<VacuumSuckedObjectBlob> Blobs => m_Blobs ??= new List<VacuumSuckedObjectBlob>();
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>The mouth point in the scene: the suck offset taken through the head's frame.</summary>
    public Vector2 HeadSuckPosition
    {
        get
        {
            if (!Head.Exists()) return Vector2.Zero;
            var p = Head.Transform.TransformPoint(new Vector3(HeadSuckOffset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void OnStart()
    {
        if (HeadMover.Exists())
        {
            m_Limit ??= LimitVacuumHeadPosition;
            HeadMover.OnBeforeMoverIsUpdated -= m_Limit;
            HeadMover.OnBeforeMoverIsUpdated += m_Limit;
        }
        StartRoutine(SwitchOn());
    }

    protected override void OnDestroy()
    {
        if (HeadMover.Exists() && m_Limit != null) HeadMover.OnBeforeMoverIsUpdated -= m_Limit;
    }

    IEnumerator SwitchOn()
    {
        yield return Wait.Seconds(ActivateVacuumDelay);
        if (Mover is { } mover) mover.GoToTarget = MoverTarget_On;
        if (Head.Exists()) Head.SetActive(true);
        StartRoutine(MotorLoop());
    }

    IEnumerator MotorLoop()
    {
        AudioPlayer_VacuumLoop = Audio_VacuumLoop.Exists() ? Audio_VacuumLoop.Play() : null;
        while (true)
        {
            if (AudioPlayer_VacuumLoop.Exists())
                AudioPlayer_VacuumLoop.Volume = LoopVolume(AudioPlayer_VacuumLoop.Volume, IsUsingVacuum, VacuumLoopActiveVolume, Engine.Clock.DeltaTime);
            yield return null;
        }
    }

    /// <summary>The motor swells toward its active volume in use and dies down to a hum, never silence, when idle.</summary>
    public static float LoopVolume(float v, bool inUse, float active, float dt)
    {
        if (inUse) return v + (active - v) * dt * 3f;
        v -= v * dt * 3f;
        return v < 0.1f ? 0.1f : v;
    }

    protected override void OnUpdate() => UpdateHoseThickness();

    /// <summary>The hose is rebuilt plain every frame; each bulge then adds its own keys.</summary>
    public void UpdateHoseThickness()
    {
        if (Bezier is not { } bezier) return;
        var curve = bezier.ThicknessCurve;
        for (int i = curve.Length - 1; i >= 0; i--) curve.RemoveKey(i);
        curve.AddKey(0f, 0.2f);
        curve.AddKey(1f, 0.2f);
        m_BlobWalk.Clear();
        m_BlobWalk.AddRange(Blobs);
        for (int i = 0; i < m_BlobWalk.Count; i++)
            if (m_BlobWalk[i].Exists()) m_BlobWalk[i].BlobUpdate();
        m_BlobWalk.Clear();
    }

    /// <summary>A key at a time that already holds one keeps the larger value (a bulge at an end, or two together).</summary>
    public static int AddThicknessKey(AnimationCurve curve, float time, float value)
    {
        int index = curve.AddKey(time, value);
        if (index >= 0) return index;
        for (int i = 0; i < curve.Length; i++)
        {
            var key = curve[i];
            if (key.Time != time) continue;
            if (key.Value < value) curve.MoveKey(i, new Keyframe(time, value, key.InTangent, key.OutTangent));
            return i;
        }
        return -1;
    }

    public void LimitVacuumHeadPosition(Mover mover)
    {
        if (!StartReturnPosition.Exists()) return;
        var goal = mover.GoToPosition;
        var own = OwnTransform.Position;
        if (new Vector2(goal.X - own.X, goal.Y - own.Y).Length() < HeadMinDistance)
            mover.UpdateGoToPosition(StartReturnPosition.Position);
    }

    protected override void OnLateUpdate() => LateStep(Engine.Clock.DeltaTime);

    public void LateStep(float dt)
    {
        var lean = Lean();
        if (EndControlPoint.Exists() && TubeEnd.Exists())
        {
            var goal = TubeEnd.Position + new Vector3(0.3f * lean.X, 0.8f * lean.Y, 0f);
            if (goal.Y < EndControlPointMinY) goal.Y = EndControlPointMinY;
            EndControlPoint.GoToPosition = goal;
        }
        if (!Head.Exists()) return;
        var head = Head.Transform;
        var target = GetClosestSucktionAreaTrash();
        if (target != null)
        {
            var p = target.Transform.Position - head.Position;
            TurnHead(head, new Vector3(p.X, p.Y, 0f), 4f * dt);
            ReturnToRotTimer = 0f;
            return;
        }
        ReturnToRotTimer += dt;
        if (ReturnToRotTimer > 0.43f) TurnHead(head, lean, 6f * dt);
    }

    /// <summary>The resting lean, from the point it is measured at to the hose's start; straight up when that points down.</summary>
    Vector3 Lean()
    {
        if (!TubeStart.Exists() || !LookAtDifTarget.Exists()) return Vector3.UnitY;
        var d = TubeStart.Position - LookAtDifTarget.Position;
        d.Z = 0f;
        float length = d.Length();
        // Within 60 degrees of straight down: cos 60 = 0.5.
        if (length > 0f && -d.Y / length > 0.5f) return Vector3.UnitY;
        return d;
    }

    static void TurnHead(Transform head, Vector3 toward, float t)
    {
        var up = Vector3.Lerp(head.Up, toward, Math.Clamp(t, 0f, 1f));
        up.Z = 0f;
        // A target on the head itself gives no direction: keep the current up this frame.
        if (up.LengthSquared() < 1e-10f) return;
        head.Up = up;
    }

    /// <summary>The look-out area's nearest collider to the head (the first on a tie), or none.</summary>
    public Collider2D? GetClosestSucktionAreaTrash()
    {
        if (!ClosestTrashTriggerArea.Exists() || !Head.Exists()) return null;
        ClosestTrashTriggerArea.RemoveNullColliders();
        var colliders = ClosestTrashTriggerArea.Colliders;
        var head = Head.Transform.Position;
        Collider2D? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null) continue;
            var p = c.Transform.Position;
            float d = new Vector2(p.X - head.X, p.Y - head.Y).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>A swallowed piece: a bulge starts up the hose and the head jerks back.</summary>
    public VacuumSuckedObjectBlob? SuckedTrash()
    {
        VacuumSuckedObjectBlob? blob = null;
        if (Prefab_SuckedObjectBlob.Exists() && Head.Exists())
        {
            var parent = Bezier?.Transform.Parent ?? OwnTransform;
            var clone = Instantiate(Prefab_SuckedObjectBlob, parent);
            clone.Transform.Position = Head.Transform.Position;
            clone.SetActive(true);
            blob = clone.GetComponent<VacuumSuckedObjectBlob>();
            if (blob != null)
            {
                blob.Initialize(this);
                Blobs.Add(blob);
            }
        }
        HeadBounce?.Bounce(0.2f);
        if (HeadMover.Exists()) HeadMover.Velocity -= 33f * HeadMover.MoveTransform.Up;
        return blob;
    }

    public void BlobDone(VacuumSuckedObjectBlob blob) => Blobs.Remove(blob);
}

/// <summary>One bulge running up the hose, thickening the ribbon where it is.</summary>
public class VacuumSuckedObjectBlob : Behaviour
{
    public float SuckSpeed = 1f;
    public float BaseValue = 0.2f;
    public float AddValue = 0.2f;
    public float SuckPercent { get; set; }
    public Vacuum? Vacuum { get; set; }
    public int Key_Start { get; private set; }
    public int Key_Middle { get; private set; }
    public int Keyframe_End { get; private set; }

    public void Initialize(Vacuum vacuum) => Vacuum = vacuum;

    /// <summary>The extra thickness at the bulge: full in the first 30 % of the hose, then swelling and shrinking with the arc.</summary>
    public static float Bulge(float percent, float addValue) => percent < 0.3f ? addValue : addValue * MathF.Sin(MathF.PI * percent);

    public void BlobUpdate()
    {
        if (SuckPercent > 1f)
        {
            Vacuum?.BlobDone(this);
            Destroy(SceneObject);
            return;
        }
        if (Vacuum?.Bezier is { } bezier)
        {
            var curve = bezier.ThicknessCurve;
            Key_Start = Vacuum.AddThicknessKey(curve, SuckPercent - 0.2f, BaseValue);
            Key_Middle = Vacuum.AddThicknessKey(curve, SuckPercent, BaseValue + Bulge(SuckPercent, AddValue));
            Keyframe_End = Vacuum.AddThicknessKey(curve, SuckPercent + 0.2f, BaseValue);
        }
        SuckPercent += Engine.Clock.DeltaTime * SuckSpeed;
    }
}

/// <summary>Makes the room's character wave whenever the room has been cleaned.</summary>
public class VacuumPuppetManager : Behaviour
{
    [Serialized] TrashManager? m_TrashManager;
    [Serialized] PuppetMaster? m_Puppet;
    Action? m_Handler;

    public TrashManager? TrashManager { get => m_TrashManager.Exists() ? m_TrashManager : m_TrashManager = GetComponentInParent<TrashManager>(true); set => m_TrashManager = value; }
    public PuppetMaster? Puppet { get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInChildren<PuppetMaster>(true); set => m_Puppet = value; }

    protected override void OnEnable()
    {
        if (TrashManager is not { } manager) return;
        m_Handler ??= Cleaned;
        manager.OnTrashCleaned -= m_Handler;
        manager.OnTrashCleaned += m_Handler;
    }

    protected override void OnDisable()
    {
        if (m_Handler != null && m_TrashManager.Exists()) m_TrashManager.OnTrashCleaned -= m_Handler;
    }

    void Cleaned()
    {
        if (Puppet is { } puppet) RigBehaviourMessage.Dispatch(puppet, new TriggerWaveReactionMessage(null));
    }
}

/// <summary>Sets a suction area's strength.</summary>
public class SA_SetSuckForcePercent : StateAction
{
    public float Percent = 1f;
    public VacuumSuckArea? VacuumSuckArea;

    public override void Run()
    {
        if (VacuumSuckArea.Exists()) VacuumSuckArea.SuckForcePercent = Percent;
    }
}

/// <summary>Marks the vacuum above as in use or idle.</summary>
public class SA_ToggleIsUsingVacuum : StateAction
{
    public bool ToggleOn;
    Vacuum? m_Vacuum;
    bool m_Searched;

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_Vacuum, ref m_Searched) is { } vacuum) vacuum.IsUsingVacuum = ToggleOn;
    }
}
