using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleAudio;

namespace Dwellton;

/// <summary>The trash can: it rattles and wobbles, and its creature shows its head while idle and its tail to throw.</summary>
public class TrashCan : Behaviour
{
    [Serialized] Transform? m_SpawnPosition;
    public BounceScale? BounceScale;
    public BounceRotation? BounceRotation;
    public TrashCan_Zibbo? TrashCan_Zibbo;
    public AudioSetElementCollection? Audio_TrashCanShakeLoop;

    public Transform? SpawnPosition { get => m_SpawnPosition; set => m_SpawnPosition = value; }
    public bool ThrowTrashOutReady { get; set; }
    public AudioPlayer? AudioPlayer_TrashCanShakeLoop { get; set; }

    protected override void OnStart()
    {
        if (Audio_TrashCanShakeLoop.Exists()) AudioPlayer_TrashCanShakeLoop = Audio_TrashCanShakeLoop.Play();
    }

    protected override void OnUpdate()
    {
        if (AudioPlayer_TrashCanShakeLoop.Exists())
            AudioPlayer_TrashCanShakeLoop.Volume = RattleVolume(AudioPlayer_TrashCanShakeLoop.Volume, Engine.Clock.DeltaTime);
    }

    /// <summary>The rattle, set to full at each throw, dies away by its own share each second.</summary>
    public static float RattleVolume(float v, float dt) => v - v * dt;

    public void SetMode_ThrowTrash()
    {
        StopAllRoutines();
        StartRoutine(ThrowMode());
    }

    public void SetMode_Zibbo()
    {
        StopAllRoutines();
        StartRoutine(ZibboMode());
    }

    IEnumerator ThrowMode()
    {
        var zibbo = TrashCan_Zibbo;
        if (zibbo.Exists())
        {
            zibbo.GoInTrashCan_Head();
            while (zibbo.HeadVisible) yield return null;
            zibbo.PopOutTrashCan_Tail();
            while (!zibbo.TailVisible) yield return null;
        }
        if (AudioPlayer_TrashCanShakeLoop.Exists()) AudioPlayer_TrashCanShakeLoop.Volume = 1f;
        ThrowTrashOutReady = true;
        yield return Wait.Seconds(1f);
        StartRoutine(ZibboMode());
    }

    IEnumerator ZibboMode()
    {
        var zibbo = TrashCan_Zibbo;
        if (zibbo.Exists())
        {
            zibbo.GoInTrashCan_Tail();
            while (zibbo.TailVisible) yield return null;
            zibbo.PopOutTrashCan_Head();
            while (!zibbo.HeadVisible) yield return null;
        }
        ThrowTrashOutReady = false;
    }

    public void Shake()
    {
        BounceRotation?.Bounce(1f);
        BounceScale?.Bounce(0.05f);
        TrashCan_Zibbo?.ShakeTail();
    }

    public void TrashEnterShake()
    {
        BounceRotation?.Bounce(0.3f);
        BounceScale?.Bounce(0.05f);
    }
}

/// <summary>The creature in the can: a head that peeks out and a tufted tail that comes up when it dives to throw.</summary>
public class TrashCan_Zibbo : Behaviour
{
    public BounceRotation? BounceRotation_Head;
    public BounceScale? BounceScale_Head;
    public Mover? HeadMover;
    public Transform? Pos_Head_Active;
    public Transform? Pos_Head_Inactive;
    public BounceRotation? BounceRotation_Tail;
    public BounceScale? BounceScale_Tail;
    public Mover? TailMover;
    public Transform? Pos_Tail_Active;
    public Transform? Pos_Tail_Inactive;

    public bool HeadVisible => Visible(HeadMover, Pos_Head_Active, Pos_Head_Inactive);
    public bool TailVisible => Visible(TailMover, Pos_Tail_Active, Pos_Tail_Inactive);

    /// <summary>Still showing on its way in, or arrived on its way out.</summary>
    static bool Visible(Mover? mover, Transform? active, Transform? inactive)
    {
        if (!mover.Exists()) return false;
        var goal = mover.GoToTarget;
        if (goal.Exists() && ReferenceEquals(goal, inactive)) return !mover.AtPosition;
        if (goal.Exists() && ReferenceEquals(goal, active)) return mover.AtPosition;
        return false;
    }

    public void GoInTrashCan_Head()
    {
        if (HeadMover.Exists()) HeadMover.GoToTarget = Pos_Head_Inactive;
        if (BounceScale_Head.Exists()) BounceScale_Head.GoToScale = new Vector3(0.7f);
    }

    public void PopOutTrashCan_Head()
    {
        if (HeadMover.Exists()) HeadMover.GoToTarget = Pos_Head_Active;
        if (BounceScale_Head.Exists()) BounceScale_Head.GoToScale = Vector3.One;
    }

    public void GoInTrashCan_Tail()
    {
        if (TailMover.Exists()) TailMover.GoToTarget = Pos_Tail_Inactive;
        BounceScale_Tail?.Bounce(0.1f);
    }

    public void PopOutTrashCan_Tail()
    {
        if (TailMover.Exists()) TailMover.GoToTarget = Pos_Tail_Active;
        BounceScale_Tail?.Bounce(0.1f);
    }

    public void ShakeTail() => BounceRotation_Tail?.Bounce(1f);
}

/// <summary>The can's opening: trash falling in, or resting on the rim, goes into the can.</summary>
public class TrashCanTrashEnterTrigger : Behaviour, ITriggerHandler2D
{
    public Layer? TrashInCan_Layer;
    public Transform? TrashInCan_GoToPosition;
    TrashCan? m_TrashCan;

    public TrashCan? TrashCan => m_TrashCan.Exists() ? m_TrashCan : m_TrashCan = GetComponentInParent<TrashCan>(true);

    /// <summary>A piece is taken when it falls, or rests (a body under physics, hardly moving up or down).</summary>
    public static bool Takes(Rigidbody2D body)
    {
        float vy = body.Velocity.Y;
        return vy < 0f || (body.BodyType != RigidbodyType2D.Kinematic && MathF.Abs(vy) < 0.2f);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (TrashCan is not { } can || other.GetComponentInParent<Trash>() is not { } trash) return;
        if (trash.Rigidbody is not { } body || !Takes(body)) return;
        trash.EnterTrashCan(can, TrashInCan_Layer, TrashInCan_GoToPosition);
    }
}

/// <summary>The piece a trash action or flag sits on and the manager above it, each searched for once.</summary>
internal struct TrashAndManager
{
    Trash? m_Trash;
    TrashManager? m_Manager;
    bool m_TrashSearched, m_ManagerSearched;

    public bool Find(Component owner, [NotNullWhen(true)] out Trash? trash, [NotNullWhen(true)] out TrashManager? manager)
    {
        trash = Lookup.InParents(owner, ref m_Trash, ref m_TrashSearched);
        manager = Lookup.InParents(owner, ref m_Manager, ref m_ManagerSearched);
        return trash != null && manager != null;
    }
}

/// <summary>Registers this piece with the manager.</summary>
public class SA_RegisterTrashFromManager : StateAction
{
    TrashAndManager m_Found;

    public override void Run()
    {
        if (m_Found.Find(this, out var trash, out var manager)) manager.RegisterTrash(trash);
    }
}

/// <summary>Takes this piece off the manager's list.</summary>
public class SA_UnregisterTrashFromManager : StateAction
{
    TrashAndManager m_Found;

    public override void Run()
    {
        if (m_Found.Find(this, out var trash, out var manager)) manager.UnregisterTrash(trash);
    }
}

/// <summary>
/// Lays this piece on the first re-attachable spot within reach and sends it there. The spot takes it whether it
/// was free or not, as the room has always done.
/// </summary>
public class SA_RegisterTrashToSpot : StateAction
{
    public const float Reach = 0.3f;
    public SA_SetMoverPosition? SA_SetMoverPosition;
    TrashAndManager m_Found;

    public override void Run()
    {
        if (!m_Found.Find(this, out var trash, out var manager)) return;
        var at = Transform.Position;
        var spots = manager.TrashSpots;
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (!spot.ReattachableTrashSpot || !Within(at, spot.Transform.Position)) continue;
            if (SA_SetMoverPosition.Exists()) SA_SetMoverPosition.TransformPosition = spot.Transform;
            spot.RegisterTrash(trash);
            return;
        }
    }

    internal static bool Within(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Y - b.Y).Length() < Reach;
}

/// <summary>On over a spot that names this piece, or a re-attachable one that is free or whose piece is loose.</summary>
public class SF_OverReAttachableTrashSpot : StateFlag
{
    public SA_SetMoverPosition? SA_SetMoverPosition;
    TrashAndManager m_Found;

    public override bool IsActive
    {
        get
        {
            if (!m_Found.Find(this, out var trash, out var manager)) return false;
            var at = Transform.Position;
            var spots = manager.TrashSpots;
            for (int i = 0; i < spots.Count; i++)
            {
                var spot = spots[i];
                if (!SA_RegisterTrashToSpot.Within(at, spot.Transform.Position)) continue;
                var held = spot.CurrentTrash;
                if (held.Exists() && ReferenceEquals(held, trash)) return true;
                if (!spot.ReattachableTrashSpot) continue;
                if (!held.Exists() || held.Rigidbody is { BodyType: not RigidbodyType2D.Kinematic }) return true;
            }
            return false;
        }
    }
}
