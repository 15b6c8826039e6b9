/*
 * Play stops the current clone and starts a new one from NewParticles, which sets its simulation
 * frame and hangs its layer under the effect's. From then on events drive it: a depth change goes
 * to SetDepth, and with the sub-emitter fix on, a parallax move shifts the child systems'
 * particles through FixParticlesParallax. When the piece leaves a socket, the clone stays behind
 * with that socket; when it is attached again, a fresh clone takes over the remaining emission
 * time. CurrentSystem is the clone these steps act on.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Parallax;
using WendlePlayset.Sockets;
using Layer = WendleUtils.Depth.Layer;

namespace WendlePlayset.Effects;

/// <summary>
/// A particle effect that lives in the depth-layer tree and the parallax tree: every play clones the template, gives
/// the clone a depth layer under the effect's and the frame of the nearest parallax layer, and the clone removes
/// itself once its last particle died. With a piece set, the emission follows the piece from socket to socket.
/// </summary>
public class ParallaxParticles : Behaviour
{
    [Serialized] ParticleSystem? m_ParticleSystem;
    /// <summary>
    /// Simulation frame for an effect with no parallax layer above it; if this is unset too, the
    /// effect's own transform serves.
    /// </summary>
    public ParallaxTransform? DefaultParallaxSpace;
    [Serialized] Socketable? m_Socketable;
    [Serialized] bool m_FixSubEmitterParallax;
    public ParticleSystem? CurrentSystem;
    List<ParticleSystem>? m_SubEmitters;
    /// <summary>
    /// Where the parallax layer stood at the last correction; the next shift is measured from here.
    /// </summary>
    Vector2 m_PreviousParallaxPosition;
    /// <summary>
    /// Scratch buffers, kept between calls and replaced only when a system can hold more particles
    /// than fit.
    /// </summary>
    Particle[]? m_FixedParticles;
    Particle[]? m_DepthParticles;
    ParallaxTransform? m_SubscribedParallax;
    /// <summary>
    /// The piece whose events are really hooked, so that they can be unhooked after m_Socketable
    /// has changed.
    /// </summary>
    Socketable? m_SubscribedSocketable;
    readonly List<ParticleSystem> m_OldSystems = new();
    readonly List<ParticleSystem> m_NewSystems = new();

    public ParticleSystem? ParticleSystem
    {
        get => m_ParticleSystem;
        set => m_ParticleSystem = value;
    }

    public Socketable? Socketable
    {
        get => m_Socketable;
        set
        {
            m_Socketable = value;
            // While disabled, the new piece is only stored; OnEnable hooks it.
            if (IsActiveAndEnabled) SubscribeSocketable();
        }
    }

    public bool FixSubEmitterParallax
    {
        get => m_FixSubEmitterParallax;
        set => m_FixSubEmitterParallax = value;
    }

    public List<ParticleSystem> SubEmitters => m_SubEmitters ??= new List<ParticleSystem>();

    public void Play()
    {
        // Only ends the emission: the old clone's particles live out their time beside the new
        // ones.
        Stop();
        CurrentSystem = NewParticles();
        if (CurrentSystem != null) CurrentSystem.Play();
    }

    public void Stop()
    {
        if (CurrentSystem.Exists()) CurrentSystem!.Stop();
    }

    public void Pause()
    {
        if (CurrentSystem.Exists()) CurrentSystem!.Pause();
    }

    public ParticleSystem? NewParticles()
    {
        if (!Enabled || !SceneObject.Exists()) return null;
        if (!m_ParticleSystem.Exists())
        {
            Log.Warning($"Trying to instantiate a null Parallax Particle system on {SceneObject.Name}.", SceneObject);
            return null;
        }
        var simulationSpace = DefaultParallaxSpace.Exists() ? DefaultParallaxSpace!.Transform : Transform;

        var clone = Instantiate(m_ParticleSystem!.SceneObject, Transform);
        clone.Name = "Particle : " + SceneObject.Name;
        clone.Transform.LocalPosition = Vector3.Zero;
        var system = clone.GetComponent<ParticleSystem>()!;

        var parallaxParent = GetComponentInParent<ParallaxTransform>();
        SetParticleSystemProperties(system, parallaxParent, simulationSpace);

        clone.AddComponent<WaitAndDestroyParticleSystem>();
        // Has to follow SetParticleSystemProperties, which sets None on the whole clone, root
        // included. Only the root then reports its stop.
        system.Main.StopAction = ParticleStopAction.Callback;

        var cloneLayer = clone.GetComponent<Layer>();
        var ownLayer = GetComponent<Layer>();
        if (cloneLayer == null || ownLayer == null)
        {
            Log.Warning(cloneLayer == null ? "Particle object must have a layer!" : "Particles' parent must have a layer!", this);
            // Left alone the unplayed clone would sit under the effect for good.
            Destroy(clone);
            return null;
        }
        // Hooked before the layer joins the tree, so a depth change raised during Add already
        // reaches SetDepth.
        cloneLayer.OnDepthDidChange += layer => SetDepth(system, layer.Transform);
        ownLayer.Add(cloneLayer);
        return system;
    }

    /// <summary>Stop action, custom frame and, for the parallax fix, the child systems moved to the scene frame.</summary>
    public void SetParticleSystemProperties(ParticleSystem ps, ParallaxTransform? parallaxTransformParent, Transform simSpace)
    {
        var frame = parallaxTransformParent.Exists() ? parallaxTransformParent!.Transform : simSpace;
        var systems = ps.SceneObject.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var each in systems)
        {
            each.Main.StopAction = ParticleStopAction.None;
            each.Main.SimulationSpace = ParticleSimulationSpace.Custom;
            each.Main.CustomSimulationSpace = frame;
        }
        if (!m_FixSubEmitterParallax) return;

        if (parallaxTransformParent.Exists()) SubscribeParallax(parallaxTransformParent!);
        int largest = 0;
        foreach (var each in systems)
        {
            if (each == ps) continue;
            SubEmitters.Add(each);
            // In the scene frame these particles no longer move with the parallax layer;
            // OnDidParallax adds that movement by hand.
            each.Main.SimulationSpace = ParticleSimulationSpace.World;
            largest = Math.Max(largest, each.Main.MaxParticles);
        }
        // Only a first size: FixParticlesParallax enlarges the buffer when a later system needs
        // more.
        m_FixedParticles ??= new Particle[largest];
    }

    /// <summary>Puts the live particles at the depth of <paramref name="transform"/>, measured in the system's custom frame.</summary>
    public void SetDepth(ParticleSystem? ps, Transform? transform)
    {
        if (!ps.Exists() || !transform.Exists()) return;
        int size = ps!.Main.MaxParticles;
        if (m_DepthParticles == null || m_DepthParticles.Length < size) m_DepthParticles = new Particle[size];
        int count = ps.GetParticles(m_DepthParticles);
        var frame = ps.Main.CustomSimulationSpace;
        // Particle positions are relative to the custom frame, so its depth is taken off: a layer
        // at z = 12 in a frame at z = 10 gives 2.
        float z = transform!.Position.Z - (frame.Exists() ? frame!.Position.Z : 0f);
        for (int i = 0; i < count; i++) m_DepthParticles[i].Position.Z = z;
        ps.SetParticles(m_DepthParticles, count);
    }

    /// <summary>Moves the live particles of a scene-frame child system sideways with the layer since the last correction.</summary>
    public void FixParticlesParallax(ParticleSystem? particleSystem, ParallaxTransform? parallaxTransform)
    {
        if (!particleSystem.Exists() || !parallaxTransform.Exists()) return;
        int size = particleSystem!.Main.MaxParticles;
        if (m_FixedParticles == null || m_FixedParticles.Length < size) m_FixedParticles = new Particle[size];
        int count = particleSystem.GetParticles(m_FixedParticles);
        if (count == 0) return;
        // If the layer went from x = 3 to x = 3.5, each live particle moves by 0.5.
        float dx = parallaxTransform!.Position.X - m_PreviousParallaxPosition.X;
        for (int i = 0; i < count; i++) m_FixedParticles[i].Position.X += dx;
        particleSystem.SetParticles(m_FixedParticles, count);
    }

    protected override void OnEnable() => SubscribeSocketable();

    protected override void OnDisable()
    {
        UnsubscribeSocketable();
        if (m_SubscribedParallax != null) m_SubscribedParallax.OnDidParallax -= OnDidParallax;
        m_SubscribedParallax = null;
    }

    void SubscribeParallax(ParallaxTransform parent)
    {
        if (m_SubscribedParallax != null) m_SubscribedParallax.OnDidParallax -= OnDidParallax;
        // Removing before adding keeps a single subscription however many clones are made, so no
        // shift is applied twice.
        parent.OnDidParallax -= OnDidParallax;
        parent.OnDidParallax += OnDidParallax;
        m_SubscribedParallax = parent;
        // Measuring starts at the present position; otherwise the first shift would include
        // movement from before this clone.
        m_PreviousParallaxPosition = parent.Position;
    }

    void OnDidParallax(ParallaxTransform parallaxTransform)
    {
        if (m_SubEmitters != null)
        {
            // Clones die on their own; drop their systems as the walk passes them, or the list only grows.
            for (int i = m_SubEmitters.Count - 1; i >= 0; i--)
            {
                if (!m_SubEmitters[i].Exists()) m_SubEmitters.RemoveAt(i);
            }
            foreach (var system in m_SubEmitters) FixParticlesParallax(system, parallaxTransform);
        }
        // Updated after the loop, so all child systems are shifted by the same step.
        m_PreviousParallaxPosition = parallaxTransform.Position;
    }

    void SubscribeSocketable()
    {
        UnsubscribeSocketable();
        if (!m_Socketable.Exists()) return;
        m_Socketable!.OnDidAttach += OnSocketed;
        m_Socketable.OnDidDetach += OnUnsocketed;
        m_SubscribedSocketable = m_Socketable;
    }

    void UnsubscribeSocketable()
    {
        if (m_SubscribedSocketable == null) return;
        m_SubscribedSocketable.OnDidAttach -= OnSocketed;
        m_SubscribedSocketable.OnDidDetach -= OnUnsocketed;
        m_SubscribedSocketable = null;
    }

    void OnUnsocketed(Socket socket, Socketable socketable)
    {
        if (!CurrentSystem.Exists() || !socket.Exists()) return;
        var clone = CurrentSystem!.SceneObject;
        // The clone keeps its place in the scene but no longer travels with the piece, and below
        // its layer joins the socket's.
        clone.Transform.SetParent(socket.Transform, true);
        var cloneLayer = clone.GetComponent<Layer>();
        var socketLayer = socket.Layer;
        if (cloneLayer != null && socketLayer != null) socketLayer.Add(cloneLayer);
    }

    void OnSocketed(Socket socket, Socketable socketable)
    {
        var old = CurrentSystem;
        if (!old.Exists() || !old!.IsEmitting) return;
        // Nothing is left to hand over once the duration has run out, so the old clone just
        // finishes.
        if (Math.Max(0f, old.Main.Duration - old.Time) <= 0f) return;

        m_OldSystems.Clear();
        old.SceneObject.GetComponentsInChildren(true, m_OldSystems);
        var fresh = NewParticles();
        // NewParticles has warned why; the old clone goes on emitting where it is.
        if (fresh == null) return;
        CurrentSystem = fresh;
        m_NewSystems.Clear();
        fresh.SceneObject.GetComponentsInChildren(true, m_NewSystems);
        // Both lists come from clones of the template, so equal indices are taken as the same
        // system; the smaller count keeps the loop in range if they differ.
        int n = Math.Min(m_OldSystems.Count, m_NewSystems.Count);
        for (int i = 0; i < n; i++)
        {
            var was = m_OldSystems[i];
            var now = m_NewSystems[i];
            // The new system gets only what the old one had left: a duration of 5 at time 2 leaves
            // 3. It is set before Play so that the run starts with it.
            now.Main.Duration = Math.Max(0f, was.Main.Duration - was.Time);
            // Systems are started and stopped one by one, since the loop reaches the children
            // itself and gives each its own remaining time.
            now.Play(false);
            was.Stop(false);
        }
        // Emptied so that the reused lists do not hold on to clones that will destroy themselves.
        m_OldSystems.Clear();
        m_NewSystems.Clear();
    }
}
