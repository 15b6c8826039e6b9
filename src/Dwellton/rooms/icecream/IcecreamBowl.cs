/*
 * Hands out a tub's scoops one by one and keeps its picture in step. Initialize sets the flavour
 * and the count, then spawns the first scoop; IcecreamBallRemoved brings the next while enough are
 * left. UpdateBowl moves the picture on one frame and sends the waiting scoop back to its point.
 * BallsLeft and the picture's frame are separate limits, and either can stop new scoops.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A flavour tub: one scoop waits at its scoop point at a time, and its picture empties as scoops are taken.</summary>
public class IcecreamBowl : Behaviour
{
    public SceneObject? Prefab_IcecreamBall;
    public Layer? IcecreamBallSpawnPosition;
    [Serialized] MeshAnimationSource? m_MeshAnimationSource;
    [Serialized] MeshAnimator? m_MeshAnimator;
    public Transform?[] ScoopSpawnPositions = Array.Empty<Transform?>();
    public BounceScale? BounceScale;
    public float BowlSize = 0.5f;
    [Serialized] IcecreamBowlManager? m_IcecreamBowlManager;
    [Serialized] Mover? m_Mover;
    [Serialized] Layer? m_Layer;

    IcecreamBall? m_Current;
    bool m_ManagerSearched;

    /// <summary>
    /// Starts at the tub animation's frame count and drops by one with each scoop spawned, so it
    /// counts those to come plus one for the empty tub.
    /// </summary>
    [NonSerialized] public int BallsLeft;
    [NonSerialized] public IcecreamConfig? IcecreamConfig;
    [NonSerialized] public int SpawnIndex;

    public MeshAnimationSource? MeshAnimationSource { get => m_MeshAnimationSource; set => m_MeshAnimationSource = value; }
    public MeshAnimator? MeshAnimator { get => m_MeshAnimator; set => m_MeshAnimator = value; }
    public IcecreamBall? CurrentIcecreamBall { get => RoomCopy.Alive(m_Current); set => m_Current = value; }
    public IcecreamBowlManager? IcecreamBowlManager => Lookup.InParents(this, ref m_IcecreamBowlManager, ref m_ManagerSearched);
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    public Transform? CurrentScoopFromPosition
    {
        get
        {
            // The frame picks the place to scoop from. With three places, frame 2 gives the last
            // one and frame 3 gives null.
            int i = m_MeshAnimator.Exists() ? m_MeshAnimator.CurrentIndex : 0;
            return i < ScoopSpawnPositions.Length ? ScoopSpawnPositions[i] : null;
        }
    }

    /// <summary>
    /// Without an animator this is false, and only BallsLeft ends the supply.
    /// </summary>
    bool OnLastFrame => m_MeshAnimator.Exists() && m_MeshAnimator.CurrentIndex >= m_MeshAnimator.LastIndex;

    public void Initialize(int spawnIndex, IcecreamConfig config)
    {
        IcecreamConfig = config;
        SpawnIndex = spawnIndex;
        if (m_MeshAnimationSource.Exists()) m_MeshAnimationSource.Animation = config?.MeshAnimation_Bowl;
        // Must be set before the spawn below, which already takes one off.
        BallsLeft = config?.MeshAnimation_Bowl?.FrameCount ?? 0;
        SpawnNewIcecreamBall();
    }

    public void SpawnNewIcecreamBall()
    {
        // Leaves early without touching BallsLeft or the current scoop.
        if (OnLastFrame || !Prefab_IcecreamBall.Exists()) return;
        var copy = RoomCopy.Make(Prefab_IcecreamBall, this);
        var ball = copy.GetComponent<IcecreamBall>();
        if (ball == null)
        {
            Destroy(copy);
            return;
        }
        ball.IcecreamBowl = this;
        copy.SetActive(true);
        if (IcecreamConfig.Exists()) ball.Initialize(IcecreamConfig);
        if (IcecreamBallSpawnPosition.Exists() && ball.Layer is { } layer) IcecreamBallSpawnPosition.Add(layer);
        if (ball.Mover is { } mover) mover.ForcePosition(Vector3.Zero);
        CurrentIcecreamBall = ball;
        BallsLeft--;
    }

    public void IcecreamBallRemoved()
    {
        // A tub with four frames gives three scoops: the count is 3 after the first spawn,
        // removals at 3 and 2 each spawn another, and the removal at 1 only brings it to 0.
        if (BallsLeft >= 2)
        {
            if (m_MeshAnimator.Exists()) m_MeshAnimator.Stop();
            BounceScale?.Bounce(0.1f);
            SpawnNewIcecreamBall();
        }
        else BallsLeft--;
    }

    /// <summary>Whether the waiting scoop, whichever scoop asks, is still within the tub.</summary>
    public bool IcecreamBallIsOverBowl()
    {
        var ball = CurrentIcecreamBall;
        if (ball == null || !IcecreamBallSpawnPosition.Exists()) return false;
        // The limit itself counts as inside: with a BowlSize of 0.5, a scoop exactly 0.5 away is
        // still over the tub.
        return RoomCopy.PlanarDistance(IcecreamBallSpawnPosition.Transform.Position, ball.Transform.Position) <= BowlSize;
    }

    public void UpdateBowl()
    {
        if (m_MeshAnimator.Exists()) m_MeshAnimator.Stop(m_MeshAnimator.CurrentIndex + 1);
        var ball = CurrentIcecreamBall;
        if (ball == null) return;
        if (IcecreamBallSpawnPosition.Exists() && ball.Layer is { } layer) IcecreamBallSpawnPosition.Add(layer);
        // The depth is read after the layer has been joined, so it is relative to the spawn point
        // and stays as it is while X and Y go to zero.
        if (ball.Mover is { } mover) mover.UpdateGoToPosition(new Vector3(0f, 0f, ball.Transform.LocalPosition.Z));
    }

    /// <summary>
    /// SpawnIndex was given by the manager, so the new tub comes up in this tub's place.
    /// </summary>
    public void GetNewBowl() => IcecreamBowlManager?.SpawnBowl(SpawnIndex);
}
