/*
 * Gathers fixed-step time and, each time it passes the interval, takes a drop from the pool, tints
 * it, places it at the emitter and hands it to the layer, which moves it from then on. The owner
 * calls UpdateEmitter; the engine's own update only sets the starting phase.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;

namespace WendlePlayset.Effects.Rain;

/// <summary>Drops a drop from its pool into its layer at a steady interval; its owner steps it.</summary>
public class RaindropEmitter : Behaviour
{
    [Serialized] SceneObject? m_Audio;
    [Serialized] Engine.Color m_Color = Engine.Color.White;
    [Serialized] RaindropPool? m_Source;
    [Serialized] RainLayer? m_Destination;
    [Serialized] float m_Interval;
    [Serialized] float m_InitialPhase;
    public float AccumulatedTime;
    bool m_Started;

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }
    public Engine.Color Color { get => m_Color; set => m_Color = value; }
    public RaindropPool? Source { get => m_Source; set => m_Source = value; }
    public RainLayer? Destination { get => m_Destination; set => m_Destination = value; }
    public float Interval { get => m_Interval; set => m_Interval = value; }
    public float InitialPhase { get => m_InitialPhase; set => m_InitialPhase = value; }

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void OnUpdate()
    {
        if (m_Started) return;
        m_Started = true;
        // Waits for the first update so that values set by code before it still count, and
        // replaces time gathered until then. Phase 0.25 of a 2 second interval starts at 0.5,
        // leaving 1.5 seconds to the first drop.
        AccumulatedTime = m_InitialPhase * m_Interval;
    }

    public void UpdateEmitter()
    {
        if (!m_Source.Exists() || !m_Destination.Exists()) return;
        // The fixed step, not the frame time: rain keeps its rhythm whatever the frame rate.
        AccumulatedTime += Clock.FixedDeltaTime;
        if (!(AccumulatedTime > m_Interval)) return;
        // Subtracting instead of zeroing carries the remainder over, so the average rhythm holds.
        // At most one drop leaves per call.
        AccumulatedTime -= m_Interval;
        EmitRaindrop();
    }

    public void EmitRaindrop()
    {
        var drop = m_Source.Exists() ? m_Source!.Depool() : null;
        if (drop != null)
        {
            if (drop.Colorer != null) drop.Colorer.Color = m_Color;
            // Keeps the drop's own Z here; Add then sets its local Z to 0.
            drop.Transform.Position = new Vector3(Position, drop.Transform.Position.Z);
            m_Destination?.Add(drop);
        }
        // Plays even when the pool had no drop to give.
        AudioUtil.PlayAudio(m_Audio);
    }
}
