/*
 * Turns contacts with other colliders into rolling. While at least one contact is held, each stay
 * callback turns the picture by the sideways distance covered since the last one and stores that
 * turn as the spin. When the last contact ends, the per-frame update takes over and lets the
 * stored spin fade. PreviousPosition links the two halves, and every callback that measures with
 * it needs it to be fresh.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>A wheel piece on a board: turns as the board rolls over the floor and spins on, slowing, when it leaves.</summary>
public class PuzzleWheel : Behaviour, ITriggerForwardListener
{
    public Transform? Asset;
    public float RotationRelativeToMovementScaler = 200f;
    public float RotationVelocityDamper = 0.1f;
    readonly List<Collider2D> m_Contacts = new();
    TriggerForward? m_Router;

    /// <summary>Degrees per frame.</summary>
    public float RotationVelocity { get; set; }
    public Vector3 PreviousPosition { get; set; }
    public bool Colliding { get; set; }
    public IReadOnlyList<Collider2D> Contacts => m_Contacts;

    // Added at attach time, after the board's router first gathered its listeners: it has to be told.
    protected override void OnCreate()
    {
        m_Router = GetComponentInParent<TriggerForward>(includeInactive: true);
        m_Router?.RegisterListener(this);
        PreviousPosition = Transform.Position;
    }

    protected override void OnDestroy()
    {
        if (m_Router.Exists()) m_Router.UnregisterListener(this);
    }

    protected override void OnUpdate()
    {
        if (Colliding) return;
        Turn(RotationVelocity);
        // A fixed share goes each frame: at 0.1 a spin of 10 becomes 9, then 8.1.
        RotationVelocity -= RotationVelocity * RotationVelocityDamper;
    }

    protected override void OnFixedUpdate()
    {
        // Kept current while free, so a new contact doesn't count the travel through the air as
        // rolling.
        if (!Colliding) PreviousPosition = Transform.Position;
    }

    public void TriggerEnter2D(Collider2D collider)
    {
        Colliding = true;
        PreviousPosition = Transform.Position;
        if (!m_Contacts.Contains(collider)) m_Contacts.Add(collider);
    }

    public void TriggerStay2D(Collider2D collider)
    {
        float dx = PreviousPosition.X - Transform.Position.X;
        // Moving 0.05 to the right gives dx = -0.05, which at a scaler of 200 is a turn of -10
        // degrees about Z.
        Turn(dx * RotationRelativeToMovementScaler);
        PreviousPosition = Transform.Position;
        RotationVelocity = dx * RotationRelativeToMovementScaler;
    }

    public void TriggerExit2D(Collider2D collider)
    {
        m_Contacts.Remove(collider);
        float dx = PreviousPosition.X - Transform.Position.X;
        // Another collider still touches, so the wheel keeps rolling instead of spinning free.
        if (m_Contacts.Count > 0) return;
        Colliding = false;
        RotationVelocity = dx * RotationRelativeToMovementScaler;
    }

    public void Terminate() => m_Contacts.Clear();

    void Turn(float degrees)
    {
        if (!Asset.Exists() || degrees == 0f) return;
        Asset.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)) * Asset.LocalRotation;
    }
}
