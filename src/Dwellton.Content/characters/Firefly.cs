/*
 * Moves a light toward a target point on each update, then lets the hands of active puppets reach
 * for it. The target changes while the mouse moves, a button is held or a touch is down, and
 * otherwise stays where it was. Reach runs after the move, so the hands aim at the light's new
 * position.
 */
using System.Numerics;
using Dwellton.Puppet;
using Dwellton.Puppet.IK;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>
/// A little light that follows the pointer while the mouse moves or a press is held away from the friends; a
/// friend whose hand it comes near reaches for it.
/// </summary>
public class Firefly : Behaviour
{
    [Serialized] Camera? m_Camera;
    [Serialized] float m_ReachDistance = 1.3f;
    [Serialized] float m_Response = 0.12f;
    Vector2 m_Target;
    /// <summary>
    /// NaN means no mouse position has been read yet, so the first update does not count as
    /// movement.
    /// </summary>
    Vector2 m_LastMouse = new(float.NaN);
    readonly List<PuppetMaster> m_Puppets = new();

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }

    protected override void OnStart() => m_Target = new Vector2(Transform.Position.X, Transform.Position.Y);

    protected override void OnUpdate()
    {
        var mouse = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        // The distance is squared, so 0.25 stands for half a screen unit of travel.
        bool moved = !float.IsNaN(m_LastMouse.X) && Vector2.DistanceSquared(mouse, m_LastMouse) > 0.25f;
        m_LastMouse = mouse;
        if ((moved || Input.GetMouseButton(0) || Input.TouchCount > 0) && m_Camera.Exists())
        {
            var screen = Input.TouchCount > 0 ? Input.GetTouch(0).Position : mouse;
            var p = m_Camera.ScreenToWorldPoint(new Vector3(screen, 0f));
            m_Target = new Vector2(p.X, p.Y);
        }
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        // A little hover so it reads as alive.
        var hover = new Vector2(MathF.Sin(Clock.Time * 2.3f), MathF.Sin(Clock.Time * 3.1f)) * 0.004f;
        // Each update closes 12% of the gap: a distance of 1 becomes 0.88, then about 0.77.
        here += (m_Target - here) * m_Response + hover;
        Transform.Position = new Vector3(here, Transform.Position.Z);
        Reach(here);
    }

    void Reach(Vector2 firefly)
    {
        var registry = PuppetRegistry.Instance;
        if (registry == null) return;
        // The loop walks a copy, reusing one list, rather than the registry's own collection.
        m_Puppets.Clear();
        m_Puppets.AddRange(registry.ActivePuppets);
        foreach (var puppet in m_Puppets)
        {
            var ik = puppet.Exists() ? puppet.IK : null;
            if (ik == null) continue;
            ReachWith<LeftHand>(ik, firefly);
            ReachWith<RightHand>(ik, firefly);
        }
    }

    void ReachWith<T>(PuppetIK ik, Vector2 firefly) where T : EffectorKey
    {
        if (!ik.BoneChainsMap.TryGetValue(typeof(T), out var chain) || chain.BoneConfigs[0]?.Bone is not { } shoulder)
            return;
        // RigBuilder scales the root by the friend's size, so at size 0.8 the reach is 1.04.
        float reach = m_ReachDistance * ik.Transform.LocalScale.X;
        bool near = Vector2.Distance(shoulder.Position, firefly) < reach;
        if (near) ik.SetTargetPosition<T>(firefly);
        else if (ik.GetActiveBoneChain(typeof(T)) != null) ik.Clear<T>();
    }
}
