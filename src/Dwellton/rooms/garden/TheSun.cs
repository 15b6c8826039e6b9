using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>While on, the sun grows the plant a little every frame and pulls the stalk's tip toward itself.</summary>
public class TheSun : Behaviour
{
    public Plant? Plant;
    public float GrowSpeed = 0.05f;
    public float AttractForce = 1f;
    SunshineBeam[]? m_Sunbeams;
    [Serialized] float m_Radius = 0.43f;
    Transform? m_Transform;

    public bool Active { get; set; }
    public float AttractIntensity { get; set; }
    public float Radius { get => m_Radius; set => m_Radius = value; }
    public SunshineBeam[] Sunbeams => m_Sunbeams ??= GetComponentsInChildren<SunshineBeam>(true);
    Transform OwnTransform => m_Transform ??= Transform;

    public void Activate()
    {
        Active = true;
        var beams = Sunbeams;
        for (int i = 0; i < beams.Length; i++) beams[i].EmitBeam();
    }

    public void Deactivate() => Active = false;

    protected override void OnLateUpdate() => Shine(Engine.Clock.DeltaTime);

    public void Shine(float dt)
    {
        if (!Plant.Exists()) return;
        if (!Active)
        {
            AttractIntensity = 0f;
            Plant.AttractPlant(Vector3.Zero);
            return;
        }
        AttractIntensity = MathF.Min(AttractIntensity + 3f * dt, 1f);
        var tip = Plant.Bezier?.EndPoint is { } end && end.Exists() ? end.Position : Plant.Transform.Position;
        Plant.AttractPlant(Pull(OwnTransform.Position, tip, AttractForce, AttractIntensity));
        Plant.Grow(GrowSpeed * dt);
    }

    /// <summary>The tip is drawn mostly sideways: height differences pull at a seventh.</summary>
    public static Vector3 Pull(Vector3 sun, Vector3 tip, float force, float intensity)
    {
        var d = sun - tip;
        return new Vector3(d.X, 0.143f * d.Y, 0f) * force * intensity;
    }
}

/// <summary>One sun beam: a quad from the sun's disc to a far edge along which a pulse of light runs when the sun comes on.</summary>
public class SunshineBeam : Behaviour
{
    public TheSun? TheSun;
    public Transform? Sunbeam_Left;
    public Transform? Sunbeam_Right;
    public Transform? Sunbeam_Center;
    public MeshFilter? MeshFilter;
    public float SizePercent = 1f;
    public float WaveEase = 3f;
    public float MinActiveGlow = 0.1f;
    public float CurrentFade = MathF.PI;

    readonly Vector3[] m_Vertices = new Vector3[4];
    readonly Color[] m_Colours = new Color[4];

    public bool Active { get; set; }
    public Mesh? Mesh => MeshFilter.Exists() ? MeshFilter.Mesh : null;

    /// <summary>The colours last written, before the mesh clamps them to 0..1.</summary>
    public ReadOnlySpan<Color> Colours => m_Colours;

    public ReadOnlySpan<Vector3> Vertices => m_Vertices;

    public void EmitBeam()
    {
        Active = true;
        if (CurrentFade >= MathF.PI) CurrentFade = -MathF.PI / 2f;
    }

    protected override void OnStart() => UpdateBeam(MathF.PI);

    public void UpdateBeam(float fade)
    {
        float disc = MathF.Cos(fade) + MinActiveGlow;
        float far = MathF.Sin(fade) + MinActiveGlow;
        m_Colours[0] = m_Colours[3] = new Color(1f, 1f, 1f, disc);
        m_Colours[1] = m_Colours[2] = new Color(1f, 1f, 1f, far);
        if (Mesh is { } mesh && mesh.VertexCount == 4) mesh.Colors = m_Colours;
    }

    protected override void OnLateUpdate() => Step(Engine.Clock.DeltaTime);

    public void Step(float dt)
    {
        if (Active)
        {
            CurrentFade += dt * WaveEase;
            if (CurrentFade >= MathF.PI)
            {
                CurrentFade = MathF.PI;
                Active = false;
            }
            UpdateBeam(CurrentFade);
        }
        if (!TheSun.Exists() || !Sunbeam_Left.Exists() || !Sunbeam_Right.Exists() || !Sunbeam_Center.Exists()) return;
        WriteGeometry(TheSun.Transform.Position, Sunbeam_Center.Position, Sunbeam_Left.Position, Sunbeam_Right.Position, TheSun.Radius);
        if (Mesh is { } mesh && mesh.VertexCount == 4)
        {
            mesh.SetVertices(m_Vertices);
            mesh.RecalculateBounds();
        }
    }

    /// <summary>The quad relative to the sun: across the disc at the near end, the far edge scaled about its centre.</summary>
    public void WriteGeometry(Vector3 sun, Vector3 center, Vector3 left, Vector3 right, float radius)
    {
        var c = center - sun;
        var n = new Vector3(c.Y, -c.X, 0f);
        // A far edge centred on the sun gives no direction: the near end closes up for that frame.
        float length = n.Length();
        n = length > 0f ? n / length : Vector3.Zero;
        var v0 = n * radius * SizePercent;
        var v2 = center + (left - center) * SizePercent - sun;
        var v1 = center + (right - center) * SizePercent - sun;
        m_Vertices[0] = new Vector3(v0.X, v0.Y, 0f);
        m_Vertices[3] = new Vector3(-v0.X, -v0.Y, 0f);
        m_Vertices[2] = new Vector3(v2.X, v2.Y, 0f);
        m_Vertices[1] = new Vector3(v1.X, v1.Y, 0f);
    }
}

/// <summary>The garden hose: a tube hanging from its nozzle which, while running, spurts a water drop every 0.2 s.</summary>
public class WaterHose : Behaviour
{
    public Transform? Hose;
    public KnobAndTubeBezierRenderer? Bezier;
    public Transform? WaterSpawnPosition;
    public SceneObject? Prefab_Water;
    public Mover? Mover_StartPoint;
    public Mover? Mover_StartControl;
    public Mover? Mover_EndControl;
    public BounceScale? HoseBounceScale;
    public Layer? Layer_WaterDrop;

    readonly Stack<WaterDrop> m_SpentDrops = new();
    readonly Stack<WaterSplash> m_SpentSplashes = new();

    public bool Active { get; set; }
    public float CurrentTime { get; set; }

    public void Enable() { }

    public void Disable() { }

    protected override void OnUpdate() => Step(Engine.Clock.DeltaTime);

    public void Step(float dt)
    {
        if (Hose.Exists())
        {
            var h = Hose.LocalPosition;
            if (Mover_EndControl.Exists()) Mover_EndControl.GoToPosition = new Vector3(h.X, 0.33f * h.Y, 0f);
            if (Mover_StartControl.Exists()) Mover_StartControl.GoToPosition = new Vector3(h.X, 0.66f * h.Y, 0f);
            if (Mover_StartPoint.Exists()) Mover_StartPoint.GoToPosition = new Vector3(h.X, 0f, 0f);
        }
        if (!Active) return;
        CurrentTime += dt;
        if (CurrentTime > 0.2f)
        {
            CurrentTime = 0f;
            SpawnWaterDrop();
        }
    }

    /// <summary>
    /// A drop under the nozzle: a spent one woken again when there is one, else a new copy of the template (copying
    /// the template each time cost far more than the drop's whole life).
    /// </summary>
    public WaterDrop? SpawnWaterDrop()
    {
        if (!Prefab_Water.Exists()) return null;
        var at = WaterSpawnPosition.Exists() ? WaterSpawnPosition.Position : Transform.Position;
        var parent = Hose.Exists() ? Hose : Transform;
        WaterDrop? drop = null;
        while (drop == null && m_SpentDrops.Count > 0)
        {
            var spent = m_SpentDrops.Pop();
            if (spent.Exists()) drop = spent;
        }
        SceneObject clone;
        if (drop != null)
        {
            clone = drop.SceneObject;
            clone.Transform.SetParent(parent, false);
            if (drop.Rigidbody is { } body)
            {
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0f;
            }
        }
        else
        {
            clone = Instantiate(Prefab_Water, parent);
            drop = clone.GetComponent<WaterDrop>();
        }
        clone.Transform.Position = at;
        if (drop != null) drop.Hose = this;
        clone.SetActive(true);
        HoseBounceScale?.Bounce(0.1f);
        drop?.BeginRelease(Layer_WaterDrop);
        return drop;
    }

    /// <summary>A drop that has soaked away or left the view sleeps under the hose until it is needed again.</summary>
    public void ReturnWaterDrop(WaterDrop drop)
    {
        if (!drop.Exists()) return;
        drop.SceneObject.SetActive(false);
        // It wakes under the nozzle again, not in the drop layer it left.
        if (drop.Layer is { } layer) Dwellton.Depth.Layer.ClearCachedFields(layer);
        drop.Transform.SetParent(Transform, false);
        if (!m_SpentDrops.Contains(drop)) m_SpentDrops.Push(drop);
    }

    public int SpentDropCount => m_SpentDrops.Count;

    /// <summary>
    /// A splash at a scene position under <paramref name="parent"/>: a spent copy of the same template woken again,
    /// else a new copy (a burst of more splashes than have been spent still shows each one).
    /// </summary>
    public WaterSplash? SpawnSplash(SceneObject template, Vector3 at, Transform? parent)
    {
        WaterSplash? splash = null;
        while (splash == null && m_SpentSplashes.Count > 0)
        {
            var spent = m_SpentSplashes.Peek();
            if (!spent.Exists()) m_SpentSplashes.Pop();
            else if (spent.Template == template) splash = m_SpentSplashes.Pop();
            else break;
        }
        SceneObject obj;
        if (splash != null)
        {
            obj = splash.SceneObject;
            obj.Transform.SetParent(parent, false);
            obj.Transform.Position = at;
            obj.Transform.Rotation = Quaternion.Identity;
        }
        else
        {
            obj = Instantiate(template, at, Quaternion.Identity, parent);
            splash = obj.GetComponent<WaterSplash>();
            if (splash != null)
            {
                splash.Template = template;
                splash.Pool = this;
            }
        }
        obj.SetActive(true);
        splash?.Play();
        return splash;
    }

    /// <summary>A splash that has played sleeps under the hose until a drop lands again.</summary>
    public void ReturnSplash(WaterSplash splash)
    {
        if (!splash.Exists()) return;
        splash.SceneObject.SetActive(false);
        splash.Transform.SetParent(Transform, false);
        if (!m_SpentSplashes.Contains(splash)) m_SpentSplashes.Push(splash);
    }

    public int SpentSplashCount => m_SpentSplashes.Count;
}

/// <summary>One drop of hose water.</summary>
public class WaterDrop : Behaviour
{
    public SceneObject? Prefab_WaterImpact;
    Layer? m_Layer;
    Rigidbody2D? m_Rigidbody;
    Transform? m_Transform;

    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public Rigidbody2D? Rigidbody => m_Rigidbody.Exists() ? m_Rigidbody : m_Rigidbody = GetComponent<Rigidbody2D>();
    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>The hose that sprayed it, which takes it back when it is spent.</summary>
    public WaterHose? Hose { get; set; }

    bool m_Spent;

    /// <summary>Back to its hose to be sprayed again, or gone when it has none; late in the frame, outside its machine's pass.</summary>
    public void Spend()
    {
        if (Hose.Exists()) m_Spent = true;
        else Destroy(SceneObject);
    }

    protected override void OnLateUpdate()
    {
        if (!m_Spent) return;
        m_Spent = false;
        if (Hose.Exists()) Hose.ReturnWaterDrop(this);
        else Destroy(SceneObject);
    }

    /// <summary>A splash where the drop is, from its hose's spent ones when it has one.</summary>
    public WaterSplash? SpawnWaterImpact()
    {
        if (!Prefab_WaterImpact.Exists()) return null;
        if (Hose.Exists()) return Hose.SpawnSplash(Prefab_WaterImpact, OwnTransform.Position, OwnTransform.Parent);
        var splash = Instantiate(Prefab_WaterImpact, OwnTransform.Position, Quaternion.Identity, OwnTransform.Parent);
        splash.SetActive(true);
        var played = splash.GetComponent<WaterSplash>();
        played?.Play();
        return played;
    }

    // Seconds until it leaves the nozzle (below 0: not waiting); a timer, since a routine per drop cost bytes.
    float m_ReleaseLeft = -1f;
    Layer? m_ReleaseLayer;

    /// <summary>After a moment under the nozzle the drop slows by a random share and leaves it for its own layer.</summary>
    internal void BeginRelease(Layer? dropLayer)
    {
        m_ReleaseLeft = 0.143f;
        m_ReleaseLayer = dropLayer;
    }

    protected override void OnUpdate()
    {
        if (m_ReleaseLeft < 0f) return;
        m_ReleaseLeft -= Engine.Clock.DeltaTime;
        if (m_ReleaseLeft >= 0f) return;
        m_ReleaseLeft = -1f;
        if (Rigidbody is { } body) body.Velocity *= RandomSource.Range(0.2f, 1f);
        if (m_ReleaseLayer.Exists() && Layer is { } layer) m_ReleaseLayer.Add(layer);
        else OwnTransform.SetParent(OwnTransform.Root.Parent ?? null, true);
    }

    protected override void OnDisable() => m_ReleaseLeft = -1f;

    /// <summary>A drop in a leaf's or a head's trigger loses its sideways speed, all of it when it leaves.</summary>
    internal static void SlowWhileInside(Collider2D other)
    {
        if (other.GetComponentInParent<WaterDrop>() == null || other.GetComponentInParent<Rigidbody2D>() is not { } body) return;
        var v = body.Velocity;
        v.X -= v.X * Engine.Clock.DeltaTime * 2f;
        body.Velocity = v;
    }

    internal static void StopSidewaysOnLeaving(Collider2D other)
    {
        if (other.GetComponentInParent<WaterDrop>() == null || other.GetComponentInParent<Rigidbody2D>() is not { } body) return;
        body.Velocity = new Vector2(0f, body.Velocity.Y);
    }
}

/// <summary>
/// A drop's splash: pops on its bounce and sounds once each time it plays, then goes back to the hose it came from
/// after <see cref="Time"/> seconds, or is destroyed when it has none.
/// </summary>
public class WaterSplash : Behaviour
{
    public float Time = 0.35f;
    public float PopForce = 0.3f;
    BounceScale? m_Bounce;
    AudioSource? m_Audio;
    Vector3 m_RestScale = Vector3.One;
    float m_Elapsed;
    bool m_Playing;

    /// <summary>The template it was copied from and the hose that keeps it between plays; both set by the hose.</summary>
    public SceneObject? Template { get; set; }
    public WaterHose? Pool { get; set; }

    public float Elapsed => m_Elapsed;

    protected override void OnCreate()
    {
        m_Bounce = GetComponent<BounceScale>();
        m_Audio = GetComponent<AudioSource>();
        m_RestScale = Transform.LocalScale;
    }

    /// <summary>From the start: rest scale, the pop, the sound.</summary>
    public void Play()
    {
        m_Elapsed = 0f;
        m_Playing = true;
        if (m_Bounce.Exists())
        {
            m_Bounce.ForceScale(m_RestScale);
            m_Bounce.Bounce(PopForce);
        }
        else Transform.LocalScale = m_RestScale;
        if (m_Audio.Exists() && m_Audio.Clip != null && !m_Audio.IsPlaying) m_Audio.Play();
    }

    protected override void OnLateUpdate()
    {
        if (!m_Playing) return;
        m_Elapsed += Engine.Clock.DeltaTime;
        if (m_Elapsed < Time) return;
        m_Playing = false;
        if (Pool.Exists()) Pool.ReturnSplash(this);
        else Destroy(SceneObject);
    }
}

/// <summary>A trigger on a garden character's head: hose water bounces off away from its centre and the character smiles.</summary>
public class PuppetHeadHoseWaterDropInteractionTrigger : Behaviour, ITriggerHandler2D
{
    public Vector2 DeflectForce;
    public float BounceScaler = 1f;
    [Serialized] PuppetMaster? m_Puppet;
    Transform? m_Transform;

    public PuppetMaster? Puppet { get => m_Puppet; set => m_Puppet = value; }
    Transform OwnTransform => m_Transform ??= Transform;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<WaterDrop>() is not { } drop) return;
        if (other.GetComponentInParent<Rigidbody2D>() is { } body)
        {
            float side = other.Transform.Position.X < OwnTransform.Position.X ? -1f : 1f;
            body.Velocity = body.Velocity * RandomSource.Range(0.1f, 0.6f) + DeflectForce * RandomSource.Range(0.7f, 1.43f) * side;
            if (RandomSource.Value > 0.5f) drop.SpawnWaterImpact();
        }
        if (m_Puppet.Exists())
        {
            RigBehaviourMessage.Dispatch(m_Puppet, new TriggerFaceReactionMessage(ReactionType.Positive));
        }
    }

    public void OnTriggerStay2D(Collider2D other) => WaterDrop.SlowWhileInside(other);

    public void OnTriggerExit2D(Collider2D other) => WaterDrop.StopSidewaysOnLeaving(other);
}

/// <summary>Switches the sun above on or off.</summary>
public class SA_ToggleTheSun : StateAction
{
    public bool ToggleOn = true;
    TheSun? m_Sun;
    bool m_Searched;

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_Sun, ref m_Searched) is not { } sun) return;
        if (ToggleOn) sun.Activate();
        else sun.Deactivate();
    }
}

/// <summary>Turns the hose's water on or off.</summary>
public class SA_ToggleHoseWater : StateAction
{
    public bool ToggleOn;
    public WaterHose? WaterHose;

    public override void Run()
    {
        if (WaterHose.Exists()) WaterHose.Active = ToggleOn;
    }
}

/// <summary>Spurts one drop from the hose above.</summary>
public class SA_SpawnWaterDrop : StateAction
{
    WaterHose? m_Hose;
    bool m_Searched;

    public override void Run() => Lookup.InParents(this, ref m_Hose, ref m_Searched)?.SpawnWaterDrop();
}

/// <summary>Hands the drop above back to its hose once it has soaked away or left the view.</summary>
public class SA_SpendWaterDrop : StateAction
{
    WaterDrop? m_Drop;
    bool m_Searched;

    public override void Run() => Lookup.InParents(this, ref m_Drop, ref m_Searched)?.Spend();
}
