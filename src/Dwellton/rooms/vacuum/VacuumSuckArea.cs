using System.Numerics;
using Engine;
using WendleAudio;

namespace Dwellton;

/// <summary>
/// A suction trigger at the vacuum's head, its up direction out of the mouth: it shakes and pulls trash in front of
/// it, swallows what comes in front of the mouth when it is a swallowing area, and pulls characters by their own
/// suction reaction.
/// </summary>
public class VacuumSuckArea : Behaviour, ITriggerHandler2D
{
    /// <summary>However close a piece comes to the area's edge, it shakes no wider than this.</summary>
    public const float MaxShakeAmplitude = 0.1f;

    public bool Suck;
    public float SuckDistance = 0.1f;
    public float MaxSuckDistance = 2f;
    public float MaxSuckShake = 0.03f;
    public float SuckForce = 100f;
    public ParticleSystem? Particles;
    public AudioSetElementCollection? Audio_Suck;
    [Serialized] float m_SuckForcePercent = 1f;
    Transform? m_Transform;
    Vacuum? m_Vacuum;
    List<Trash>? m_CurrentTrash;

    public float SuckForcePercent { get => m_SuckForcePercent; set => m_SuckForcePercent = value; }
    public Vacuum? Vacuum => m_Vacuum.Exists() ? m_Vacuum : m_Vacuum = GetComponentInParent<Vacuum>(true);
    Transform OwnTransform => m_Transform ??= Transform;
    List<Trash> Held => m_CurrentTrash ??= new List<Trash>();

    /// <summary>A new list of the pieces being pulled that still exist; it also becomes the kept list.</summary>
    public List<Trash> CurrentTrash
    {
        get
        {
            var copy = new List<Trash>();
            foreach (var t in Held) if (t.Exists()) copy.Add(t);
            m_CurrentTrash = copy;
            return new List<Trash>(copy);
        }
    }

    Vector2 Up
    {
        get
        {
            var up = OwnTransform.Up;
            return new Vector2(up.X, up.Y);
        }
    }

    Vector2 At
    {
        get
        {
            var p = OwnTransform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>In front of the mouth or level with it.</summary>
    public bool CanSuck(Vector2 position) => Vector2.Dot(Up, position - At) >= 0f;

    public bool CanSuck(Trash trash) => CanSuck(trash.Position2D);

    /// <summary>How wide a piece this far from the mouth shakes: the more, the nearer the area's edge it comes.</summary>
    public float Amplitude(float distance)
        => distance <= SuckDistance ? MaxSuckShake : MaxSuckShake * MaxSuckDistance / (distance - SuckDistance);

    /// <summary>The pull on a piece at <paramref name="position"/> over one contact report of length <paramref name="dt"/>.</summary>
    public Vector2 Pull(Vector2 mouth, Vector2 position, float dt)
    {
        var r = mouth - position;
        float distance = r.Length();
        if (distance <= 0f) return Vector2.Zero;
        float step = MathF.Min(MathF.Max(dt, 0f), 0.016f);
        return r / distance * SuckForce * Amplitude(distance) / MaxSuckShake * step * m_SuckForcePercent;
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        var vacuum = Vacuum;
        if (vacuum == null) return;
        var trash = other.GetComponentInParent<Trash>();
        if (trash != null)
        {
            if (!CanSuck(trash))
            {
                trash.ShakeTrash(0f);
                return;
            }
            if (!Suck || trash.IsDragging)
            {
                ShakeAndPull(vacuum, trash, Engine.Clock.DeltaTime);
                if (!Held.Contains(trash)) Held.Add(trash);
                return;
            }
            // Strictly in front: a piece level with the mouth is pulled but not swallowed.
            if (Vector2.Dot(Up, trash.Position2D - At) > 0f)
            {
                if (Audio_Suck.Exists()) Audio_Suck.Play();
                trash.Suck(vacuum);
            }
            return;
        }
        if (other.GetComponentInParent<IVacuumable>() is { } vacuumable)
            vacuumable.ApplySuctionForce(vacuum.HeadSuckPosition, -SuckForce * Up);
    }

    public void ShakeAndPull(Vacuum vacuum, Trash trash, float dt)
    {
        var mouth = vacuum.HeadSuckPosition;
        float distance = Vector2.Distance(mouth, trash.Position2D);
        trash.ShakeTrash(MathF.Min(Amplitude(distance), MaxShakeAmplitude));
        var pull = Pull(mouth, trash.Position2D, dt);
        trash.ApplySucktionForce(new Vector3(mouth, 0f), new Vector3(pull, 0f));
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.GetComponentInParent<Trash>() is not { } trash) return;
        if (Held.Remove(trash)) trash.StopShakeTrash();
    }

    protected override void OnUpdate()
    {
        if (!Particles.Exists()) return;
        bool any = false;
        var held = Held;
        for (int i = 0; i < held.Count && !any; i++) any = held[i].Exists();
        Particles.Emission.Enabled = any;
    }

    protected override void OnDisable()
    {
        var held = Held;
        for (int i = 0; i < held.Count; i++)
            if (held[i].Exists()) held[i].StopShakeTrash();
        held.Clear();
        if (Particles.Exists()) Particles.Emission.Enabled = false;
    }
}
