/*
 * Sends one round of sweat from a character's markers to the ISweatSplatObserver components found
 * up its hierarchy. Spray is called from outside, reads the layer and the body's velocity once,
 * and then tells each observer about each existing marker. It creates no drops itself: that is
 * left to the observers.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Motion2D;
using Engine;

namespace Dwellton.Puppet;

/// <summary>Told of every spray: where a marker sent drops, which way, with what base speed, in which layer.</summary>
public interface ISweatSplatObserver
{
    void OnDidSweat(Vector2 pos, Vector2 dir, Vector2 baseVelocity, Layer layer);
}

/// <summary>Sends sweat off the character from its markers to the observers above it.</summary>
public class SweatSpray : Behaviour
{
    [Serialized] Transform?[]? m_SpawnTransforms;
    [Serialized] Layer? m_Layer;
    [Serialized] Moveable? m_Moveable;
    ISweatSplatObserver[]? m_SweatObservers;

    public Transform?[]? SpawnTransforms { get => m_SpawnTransforms; set => m_SpawnTransforms = value; }
    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public Layer? Layer
    {
        get => m_Layer.Exists() ? m_Layer : m_Layer = GetComponentInParent<Layer>(includeInactive: true);
        set => m_Layer = value;
    }

    /// <summary>
    /// Searched for once and then kept, even when the result is empty, so observers added after the
    /// first read are not told.
    /// </summary>
    public ISweatSplatObserver[] SweatObservers => m_SweatObservers ??= GetComponentsInParent<ISweatSplatObserver>(includeInactive: true);

    public void Spray()
    {
        var layer = Layer;
        if (layer == null || m_SpawnTransforms == null) return;
        var observers = SweatObservers;
        // Without a moveable the drops start with no carried speed.
        var baseVelocity = m_Moveable.Exists() ? m_Moveable.Velocity : Vector2.Zero;
        foreach (var marker in m_SpawnTransforms)
        {
            if (!marker.Exists()) continue;
            var p = marker.Position;
            // The marker's right axis is the spray direction, so turning the marker aims the
            // spray.
            var r = marker.Right;
            for (int i = 0; i < observers.Length; i++)
                observers[i].OnDidSweat(new Vector2(p.X, p.Y), new Vector2(r.X, r.Y), baseVelocity, layer);
        }
    }
}
