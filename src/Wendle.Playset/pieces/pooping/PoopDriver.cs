using System.Collections;
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Eating;
using WendlePlayset.Flooring;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendleUtils;

namespace WendlePlayset.Pooping;

/// <summary>
/// Counts meals per creature; a pooping creature standing in the pooping socket makes, after a delay, the piece its
/// food maps to (or after enough meals the default poop), thrown out of its rear to fall and settle in the socket.
/// Runs in its own update, so falling poops finish even while the playset is paused.
/// </summary>
public class PoopDriver : Behaviour
{
    [Serialized] SceneObject? m_Audio;
    [Serialized] Socket? m_Socket;
    [Serialized] Dropper? m_Dropper;
    [Serialized] Floorer? m_Floorer;
    [Serialized] PieceSKUList? m_PoopingPieceList;
    [Serialized] string? m_PoopSKU;
    [Serialized] int m_Rarity = 1;
    [Serialized] float m_Delay;
    [Serialized] float m_Force;
    [Serialized] float m_MinAngle;
    [Serialized] float m_MaxAngle;
    HashSet<IPiece>? m_Poops;
    MapPieceSpawner? m_Spawner;
    Dictionary<IPiece, int>? m_PooperEatCounts;
    readonly List<IPiece> m_PoopWalk = new();
    readonly List<IPiece> m_Waiting = new();

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }
    public Socket? Socket { get => m_Socket; set => m_Socket = value; }
    public Dropper? Dropper { get => m_Dropper; set => m_Dropper = value; }
    public Floorer? Floorer { get => m_Floorer; set => m_Floorer = value; }
    public PieceSKUList? PoopingPieceList { get => m_PoopingPieceList; set => m_PoopingPieceList = value; }
    public string? PoopSKU { get => m_PoopSKU; set => m_PoopSKU = value; }
    public int Rarity { get => m_Rarity; set => m_Rarity = Math.Clamp(value, 1, 100); }
    public float Delay { get => m_Delay; set => m_Delay = Math.Clamp(value, 0f, 3f); }
    public float Force { get => m_Force; set => m_Force = Math.Clamp(value, 0f, 1f); }
    public float MinAngle { get => m_MinAngle; set => m_MinAngle = Math.Clamp(value, 0f, 180f); }
    public float MaxAngle { get => m_MaxAngle; set => m_MaxAngle = Math.Clamp(value, 0f, 180f); }
    public HashSet<IPiece> Poops => m_Poops ??= new HashSet<IPiece>();
    public MapPieceSpawner? Spawner => m_Spawner.Exists() ? m_Spawner : m_Spawner = GetComponent<MapPieceSpawner>();
    public Dictionary<IPiece, int> PooperEatCounts => m_PooperEatCounts ??= new Dictionary<IPiece, int>();

    public void OnDidEat(IEater mouth, IEdible? edible)
    {
        var pooper = (mouth as Component)?.GetComponentInParent<IPiece>();
        if (!IsPoopingPiece(pooper)) return;
        IncrementEatCount(pooper!);
        if (!IsInsidePoopingSocket(pooper!)) return;
        var poop = Spawner?.Spawn(edible as IPiece);
        if (poop == null && CheckEatCount(pooper!)) poop = PieceManager.Instance?.GetPiece(m_PoopSKU);
        if (poop != null) m_Waiting.Add(poop);
        StartRoutine(AddPoopAfterDelay(poop, pooper!, m_Delay));
    }

    public IEnumerator AddPoopAfterDelay(IPiece? poop, IPiece pooper, float delay)
    {
        if (poop == null) yield break;
        float t0 = Clock.FixedTime;
        while (Clock.FixedTime - t0 < delay) yield return null;
        m_Waiting.Remove(poop);
        if (IsInsidePoopingSocket(pooper))
        {
            ClearEatCount(pooper);
            AddPoop(poop, pooper);
        }
        else PieceManager.Instance?.StashPiece(poop);
    }

    public void AddPoop(IPiece poop, IPiece pooper)
    {
        var layer = poop.Socketable?.Layer;
        var socketLayer = m_Socket.Exists() ? m_Socket!.Layer : null;
        var pooperLayer = pooper.Socketable?.Layer;
        if (layer != null && socketLayer != null && pooperLayer != null) socketLayer.Insert(socketLayer.IndexOf(pooperLayer), layer);
        var body = MoveableUtil.GetMoveable(poop);
        if (body != null)
        {
            var rear = AlignableUtil.GetAnchor(pooper, typeof(ButtAnchor));
            if (rear.Exists())
            {
                var p = rear!.Transform.Position;
                body.Position = new Vector2(p.X, p.Y);
            }
            // A rear close to the ground would start the poop with its foot under the floor, where it is never caught.
            if (m_Floorer.Exists()) StartAboveFloor.ApplyFloor(m_Floorer!.GetFloor(poop), poop);
            body.Velocity = RandomPoopVelocity();
        }
        Poops.Add(poop);
        AudioUtil.PlayAudio(m_Audio);
    }

    public void UpdatePoops()
    {
        if (m_Poops == null || m_Poops.Count == 0) return;
        m_PoopWalk.Clear();
        m_PoopWalk.AddRange(m_Poops);
        foreach (var poop in m_PoopWalk) UpdatePoop(poop);
        m_PoopWalk.Clear();
    }

    public void UpdatePoop(IPiece poop)
    {
        if (poop is EngineObject o && !o.Exists())
        {
            m_Poops?.Remove(poop);
            return;
        }
        m_Dropper?.ApplyDropper(poop);
        m_Floorer?.ApplyFloorer(poop);
        if (!FloorableUtil.IsFloored(poop)) return;
        var layer = poop.Socketable?.Layer;
        var socketLayer = m_Socket.Exists() ? m_Socket!.Layer : null;
        int index = layer != null && socketLayer != null ? socketLayer.IndexOf(layer) : 0;
        m_Socket?.Attach(poop);
        m_Poops?.Remove(poop);
        // Keeps the depth it fell at, just behind its creature, rather than the attach's place on top.
        if (layer != null && socketLayer != null) socketLayer.Insert(index, layer);
    }

    /// <summary>Straight down turned by a random angle in the range, to a random side.</summary>
    public Vector2 RandomPoopVelocity()
    {
        float s = MathUtil.RandomSign();
        float r = RandomSource.Value;
        float theta = s * (m_MinAngle + (m_MaxAngle - m_MinAngle) * r) * MathF.PI / 180f;
        return m_Force * new Vector2(MathF.Sin(theta), -MathF.Cos(theta));
    }

    public bool IsPoopingPiece(IPiece? piece) => piece != null && m_PoopingPieceList.Exists() && m_PoopingPieceList!.Contains(piece.SKU);

    public bool IsInsidePoopingSocket(IPiece piece)
    {
        var socketable = piece.Socketable;
        return socketable.Exists() && m_Socket.Exists() && ReferenceEquals(socketable!.Root.Socket, m_Socket);
    }

    public bool CheckEatCount(IPiece piece) => PooperEatCounts.TryGetValue(piece, out int n) && n >= m_Rarity;

    public void IncrementEatCount(IPiece piece) => PooperEatCounts[piece] = PooperEatCounts.GetValueOrDefault(piece) + 1;

    public void ClearEatCount(IPiece piece)
    {
        if (PooperEatCounts.ContainsKey(piece)) PooperEatCounts[piece] = 0;
    }

    protected override void OnUpdate() => UpdatePoops();

    /// <summary>A poop handed out for a delay that was cut off goes back to the inventory rather than being lost.</summary>
    protected override void OnDisable()
    {
        if (m_Waiting.Count == 0) return;
        StopAllRoutines();
        var manager = PieceManager.Instance;
        foreach (var poop in m_Waiting)
            if (poop is not EngineObject o || o.Exists()) manager?.StashPiece(poop);
        m_Waiting.Clear();
    }
}

/// <summary>Counts every meal of the mouths below it for pooping.</summary>
public class PoopingEatObserver : Behaviour, IEatObserver
{
    [Serialized] PoopDriver? m_PoopDriver;

    public PoopDriver? PoopDriver
    {
        get => m_PoopDriver.Exists() ? m_PoopDriver : m_PoopDriver = GetComponentInChildren<PoopDriver>();
        set => m_PoopDriver = value;
    }

    public void OnDidEat(IEater eater, IEdible? edible) => PoopDriver?.OnDidEat(eater, edible);
}
