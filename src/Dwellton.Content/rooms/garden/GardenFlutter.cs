/*
 * Moves its object each frame along a figure eight around the local position it had at start and,
 * when m_Flaps is set, also overwrites its local scale so that it seems to beat its wings.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>Scenery that drifts in a lazy loop about where it was placed; a butterfly also beats its wings.</summary>
public sealed class GardenFlutter : Behaviour
{
    [Serialized] float m_Width = 1f;
    [Serialized] float m_Height = 0.4f;
    [Serialized] float m_Speed = 0.5f;
    [Serialized] bool m_Flaps;
    Vector3 m_Home;
    float m_Phase;

    public void Configure(float width, float height, float speed, bool flaps)
    {
        m_Width = width;
        m_Height = height;
        m_Speed = speed;
        m_Flaps = flaps;
    }

    protected override void OnStart()
    {
        m_Home = Transform.LocalPosition;
        // Taking the starting phase from X puts pieces placed at different X out of step with one
        // another.
        m_Phase = m_Home.X;
    }

    protected override void OnUpdate()
    {
        m_Phase += Clock.DeltaTime * m_Speed;
        // Y runs at twice the rate of X, which turns the loop into a figure eight reaching m_Width
        // to each side and m_Height up and down.
        var at = m_Home + new Vector3(MathF.Sin(m_Phase) * m_Width, MathF.Sin(m_Phase * 2f) * m_Height, 0f);
        Transform.LocalPosition = at;
        if (!m_Flaps) return;
        // The cosine has the sign of the sideways motion when width and speed are positive, so the
        // wings face the way it travels.
        float facing = MathF.Cos(m_Phase) >= 0f ? 1f : -1f;
        // The beat stays between 0.35 and 1, so the wings narrow but do not vanish.
        float beat = 0.35f + 0.65f * MathF.Abs(MathF.Sin(m_Phase * 22f));
        Transform.LocalScale = new Vector3(facing * beat, 1f, 1f);
    }
}
