/*
 * Listens to a socket while enabled and, for the events set to Give, resolves the arriving or
 * leaving piece to its Socketable and hands it to GiveSocketableParticles. That method either
 * replays the effect already recorded for the piece or builds a new scene object under the piece,
 * copies the settings of this giver's ParallaxParticles onto it, records it and plays it. The
 * record is static, and both the lookups and the giving reach it through GivenMap, which prunes it
 * first.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Sockets;
using Layer = WendleUtils.Depth.Layer;

namespace WendlePlayset.Effects;

/// <summary>
/// Gives every piece that lands in (or leaves) its socket an effect of its own that then travels with the piece. One
/// map of given effects serves every giver, so a piece given the same effect again replays it.
/// </summary>
public class ParticleGiver : Behaviour
{
    public enum TriggerType
    {
        None = 0,
        Give = 1,
    }

    static Dictionary<Socketable, ParallaxParticles>? m_GivenParticles;
    /// <summary>
    /// Scratch list for GivenMap, empty between calls; it holds the keys to drop so that the map is
    /// not changed while it is enumerated.
    /// </summary>
    static readonly List<Socketable> s_Dead = new();

    static ParticleGiver() => EngineHost.RegisterStaticReset(static () => m_GivenParticles = null);

    [Serialized] Socket? m_Socket;
    public TriggerType OnAttach;
    public TriggerType OnDetach;
    public bool AddToFront;
    public ParallaxParticles? ParallaxParticles;
    /// <summary>
    /// The socket whose events are hooked, kept apart from Socket because that property can change
    /// while enabled; a new socket takes effect at the next enable.
    /// </summary>
    Socket? m_Subscribed;

    public Socket? Socket
    {
        get => m_Socket.Exists() ? m_Socket : m_Socket = GetComponentInParent<Socket>();
        set => m_Socket = value;
    }

    /// <summary>The effect given to a piece, when it and the piece both still exist.</summary>
    public static ParallaxParticles? GivenParticles(Socketable piece)
    {
        var map = GivenMap();
        return map.TryGetValue(piece, out var given) ? given : null;
    }

    public void GiveSocketableParticles(Socketable socketable)
    {
        if (!ParallaxParticles.Exists())
        {
            Log.Error("ParticleGiver has null ParallaxParticles: " + SceneObject.Name, SceneObject);
            return;
        }
        if (!socketable.Exists()) return;
        var template = ParallaxParticles!.ParticleSystem;
        var map = GivenMap();
        if (map.TryGetValue(socketable, out var given))
        {
            // Only an effect built from the same template is replayed; for another template the
            // entry is dropped and a new effect recorded below.
            if (given.ParticleSystem == template)
            {
                given.Play();
                return;
            }
            map.Remove(socketable);
        }

        var obj = new SceneObject((template.Exists() ? template!.Name : "null") + " particle system from: " + SceneObject.Name);
        var layer = obj.AddComponent<Layer>();
        var pieceLayer = socketable.Layer;
        // Within a layer the effect goes last when AddToFront is set and at index 0 otherwise; a
        // piece without a layer takes it as a plain child, and AddToFront has no say.
        if (pieceLayer != null)
        {
            if (AddToFront) pieceLayer.Add(layer);
            else pieceLayer.Insert(0, layer);
        }
        else obj.Transform.SetParent(socketable.Transform, true);
        obj.Transform.LocalPosition = Vector3.Zero;

        // Kept inactive while the component is added and filled in, so it first becomes active
        // with its template, parallax space and piece already set.
        obj.SetActive(false);
        var effect = obj.AddComponent<ParallaxParticles>();
        effect.ParticleSystem = template;
        effect.DefaultParallaxSpace = ParallaxParticles.DefaultParallaxSpace;
        effect.Socketable = socketable;
        map[socketable] = effect;
        obj.SetActive(true);
        effect.Play();
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidAttach += Attached;
        socket.OnDidDetach += Detached;
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidAttach -= Attached;
        m_Subscribed.OnDidDetach -= Detached;
        m_Subscribed = null;
    }

    void Attached(Socket socket, ISocketable piece)
    {
        if (OnAttach != TriggerType.Give) return;
        var socketable = SocketableUtil.GetSocketable(piece);
        if (socketable != null) GiveSocketableParticles(socketable);
    }

    void Detached(Socket socket, ISocketable piece)
    {
        if (OnDetach != TriggerType.Give) return;
        var socketable = SocketableUtil.GetSocketable(piece);
        if (socketable != null) GiveSocketableParticles(socketable);
    }

    // The map outlives scenes: entries of destroyed pieces or effects go when it is read.
    static Dictionary<Socketable, ParallaxParticles> GivenMap()
    {
        var map = m_GivenParticles ??= new Dictionary<Socketable, ParallaxParticles>();
        foreach (var (piece, effect) in map)
        {
            if (!piece.Exists() || !effect.Exists()) s_Dead.Add(piece);
        }
        foreach (var piece in s_Dead) map.Remove(piece);
        s_Dead.Clear();
        return map;
    }
}
