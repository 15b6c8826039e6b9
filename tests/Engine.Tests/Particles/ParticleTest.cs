using System.Numerics;
using Engine;

namespace Engine.Tests.Particles;

/// <summary>Stop-action handler that counts its calls.</summary>
public sealed class StoppedCounter : Behaviour, IParticleSystemStoppedHandler
{
    public int Calls;
    public void OnParticleSystemStopped() => Calls++;
}

public abstract class ParticleTest : WorldTest
{
    /// <summary>A system that emits nothing by itself, with still particles of a fixed lifetime.</summary>
    protected static ParticleSystem NewSystem(string name = "ps", float lifetime = 1f, float speed = 0f, bool playOnAwake = false)
    {
        var obj = new SceneObject(name);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = speed;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }

    protected static Vector3 ScenePosition(ParticleSystem ps, int index)
        => Vector3.Transform(ps.LiveParticles[index].Position, ps.SimulationToWorld);
}
