/*
 * Turns a look target into visible behaviour. Assigning Target picks the looking or hungry face
 * and informs the rotating face; UpdateBehaviour then blinks when due and aims pupils and head
 * each frame. Activate must run first, as it resolves the expressions and gives the poser a
 * setting list that Deactivate takes back. That list holds one setting object, and LookAt changes
 * its value in place. LastTargetPosition keeps the gaze steady while a target's position cannot be
 * read.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// Looks at a target: turns the head by a pose setting, moves the pupils, blinks now and then, shows a looking or
/// hungry face, and leans away from food the character does not eat.
/// </summary>
public class LookBehaviour : Behaviour, ILookBehaviour
{
    [Serialized] FaceExpressionItem m_LookingExpressionItem = new(typeof(LookNormalExpression));
    [Serialized] FaceExpressionItem m_HungryExpressionItem = new(typeof(LookHungryExpression));
    /// <summary>
    /// Shortest and longest wait between blinks, in seconds; an upper end of 0 turns blinking off.
    /// </summary>
    [Serialized] Vector2 m_BlinkIntervalRange = new(2f, 4f);
    /// <summary>
    /// Largest head tilt in degrees before it is scaled for the poser; 0 leaves the head out of
    /// looking.
    /// </summary>
    [Serialized] float m_HeadAngleLimit = 20f;
    [Serialized, Utils.Implements(typeof(Component), typeof(ILookTarget))] Component? m_Target;
    [Serialized] float m_MaxLookDistance = 3f;
    [Serialized] FaceBehaviour? m_FaceBehaviour;
    [Serialized] RotatingFace? m_RotatingFace;
    IEater? m_Mouth;
    KeyedSettingList<float>? m_HeadPoseSettings;
    // Written every frame: a setting object of our own, so the angle is stored without boxing a new value.
    readonly HeadSetting m_HeadSetting = new();

    sealed class HeadSetting : IKeyedSetting<float>
    {
        public Type? PuppetControlKey => typeof(Head);
        public float SettingValue { get; set; }
    }
    FaceExpression? m_HungryExpression, m_LookingExpression;
    PuppetMaster? m_Puppet;

    public FaceExpressionItem LookingExpressionItem { get => m_LookingExpressionItem; set => m_LookingExpressionItem = value ?? new(); }
    public FaceExpressionItem HungryExpressionItem { get => m_HungryExpressionItem; set => m_HungryExpressionItem = value ?? new(); }
    public Vector2 BlinkIntervalRange { get => m_BlinkIntervalRange; set => m_BlinkIntervalRange = Vector2.Clamp(value, Vector2.Zero, new Vector2(6f)); }
    public float HeadAngleLimit { get => m_HeadAngleLimit; set => m_HeadAngleLimit = Math.Clamp(value, 0f, 90f); }
    public float MaxLookDistance { get => m_MaxLookDistance; set => m_MaxLookDistance = Math.Clamp(value, 0f, 5f); }
    public Vector2 LastTargetPosition { get; set; }
    public float NextBlinkTime { get; set; }

    public PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    public FaceBehaviour? FaceBehaviour
    {
        get => m_FaceBehaviour.Exists() ? m_FaceBehaviour : m_FaceBehaviour = GetComponent<FaceBehaviour>();
        set => m_FaceBehaviour = value;
    }

    public Face? Face => FaceBehaviour?.Face;

    public RotatingFace? RotatingFace
    {
        get => m_RotatingFace.Exists() ? m_RotatingFace : m_RotatingFace = PuppetUtil.Find<RotatingFace>(this);
        set => m_RotatingFace = value;
    }

    /// <summary>The character's mouth, as its eater; none until mouths exist on the character.</summary>
    public IEater? Mouth => m_Mouth is Component c && c.Exists() ? m_Mouth : m_Mouth = PuppetUtil.Find<IEater>(this);

    public bool CanAdjustHeadAngle => m_HeadAngleLimit > 0f && Puppet?.Poser != null;

    public bool CanBlink => m_BlinkIntervalRange.Y > 0f;

    /// <summary>
    /// Built once and kept, so that Activate and Deactivate hand the poser the same list.
    /// </summary>
    KeyedSettingList<float> HeadPoseSettings
    {
        get
        {
            if (m_HeadPoseSettings != null) return m_HeadPoseSettings;
            m_HeadPoseSettings = new KeyedSettingList<float>(100);
            m_HeadPoseSettings.Items!.Add(m_HeadSetting);
            return m_HeadPoseSettings;
        }
    }

    /// <summary>
    /// Assigning shows the face at once, whatever the target is. Activate replaces the stored value
    /// when the character has an expression lookup.
    /// </summary>
    public FaceExpression? LookingExpression
    {
        get => m_LookingExpression;
        set => SetFaceExpression(m_LookingExpression = value);
    }

    public FaceExpression? HungryExpression
    {
        get => m_HungryExpression;
        set => SetFaceExpression(m_HungryExpression = value);
    }

    void SetFaceExpression(FaceExpression? expression)
    {
        var face = FaceBehaviour;
        if (face == null) return;
        face.Expression = expression;
        face.Activate();
        // Restarts the wait, so a blink does not fall right after a change of face.
        ScheduleBlink();
    }

    public ILookTarget? Target
    {
        get => Utils.ImplementsAttribute.Resolve<ILookTarget>(m_Target);
        set
        {
            var face = FaceBehaviour;
            // A missing or inactive target blanks the face. Otherwise the hungry face is used if
            // there is one and this character can eat the target, and the looking face if not.
            if (face != null)
                face.Expression = value == null || !value.IsActive ? null
                    : m_HungryExpression != null && IsTargetEdible(value) ? m_HungryExpression : m_LookingExpression;
            // Only a component can be stored, so a target of another kind reads back as null, and
            // the rotating face is given that null too.
            m_Target = value as Component;
            RotatingFace?.LookAt(Target);
        }
    }

    public bool IsTargetEdible(ILookTarget? target) => LookTargetFocusMessage.IsTargetEdible(target, Mouth);

    void ScheduleBlink()
    {
        if (CanBlink) NextBlinkTime = Clock.Time + RandomSource.Range(m_BlinkIntervalRange.X, m_BlinkIntervalRange.Y);
    }

    public void Activate()
    {
        var lookup = Puppet?.FaceExpressionLookup;
        // Without a lookup the expressions keep the values they had.
        if (lookup != null)
        {
            m_LookingExpression = m_LookingExpressionItem.GetExpression(lookup);
            m_HungryExpression = m_HungryExpressionItem.GetExpression(lookup);
        }
        ScheduleBlink();
        if (CanAdjustHeadAngle) Puppet!.Poser!.AddPoseSettings(HeadPoseSettings);
    }

    public void Deactivate()
    {
        if (CanAdjustHeadAngle) Puppet!.Poser!.RemovePoseSettings(HeadPoseSettings);
        RotatingFace?.LookAt(null);
    }

    public void UpdateBehaviour()
    {
        if (CanBlink && Clock.Time > NextBlinkTime)
        {
            FaceBehaviour?.Blink();
            ScheduleBlink();
        }
        var face = Face;
        if (face == null) return;
        var target = Target;
        if (target == null)
        {
            // Looking at the face's own centre gives a zero vector, which centres the pupils and
            // brings the head setting to 0.
            LookAt(face, face.Center);
            RotatingFace?.LookAt(null);
        }
        else if (!target.IsPositionValid) LookAt(face, LastTargetPosition);
        else
        {
            var p = target.Position;
            LookAt(face, p);
            // Leans away only from things that are food, found through an IEdible on the target or
            // its parents, but that this character cannot eat.
            if (!IsTargetEdible(target) && target is Component c && c.GetComponentInParent<IEdible>(includeInactive: true) != null) UpdateLeanAway(p);
        }
    }

    /// <summary>
    /// Converts a world point into a look vector of length 0 to 1, then drives the head setting and
    /// the eyes from it.
    /// </summary>
    void LookAt(Face face, Vector2 p)
    {
        var v = Vector2.Zero;
        if (m_MaxLookDistance > 0f)
        {
            var d = p - face.Center;
            float len = d.Length();
            // Shortens far offsets to the limit but keeps their direction. With a limit of 3, a
            // point 6 away gives a vector of length 1, and one 1.5 away gives 0.5.
            if (len > m_MaxLookDistance) d *= m_MaxLookDistance / len;
            v = d / m_MaxLookDistance;
        }
        if (CanAdjustHeadAngle)
        {
            // Eases the distance with a half cosine: lengths 0, 0.5 and 1 give 0, 0.5 and 1, with
            // a gentle start and end.
            float e = (1f - MathF.Cos(MathF.PI * v.Length())) * 0.5f;
            // Doubling the direction angle makes the tilt zero for straight up, down, left and
            // right, and strongest on the diagonals, with opposite diagonals tilting the same way.
            // Up and to the right at 45 degrees and full distance, a limit of 20 gives 20.
            float a = e * m_HeadAngleLimit * MathF.Sin(2f * MathF.Atan2(v.Y, v.X));
            // Uses the head's own output scale when it has a nonzero one, since the angle is
            // divided by it; otherwise -20, which turns an angle of 20 into a setting of -1.
            float scale = Puppet!.Poser!.GetPoseable<Head>() is RotatingPoseable rotating && rotating.OutputScale != 0f ? rotating.OutputScale : -20f;
            m_HeadSetting.SettingValue = Math.Clamp(a / scale, -1f, 1f);
        }
        foreach (var eye in face.Eyes) eye.ApplyLookVector(v);
        // Stores the point as given, not the shortened one, so that repeating it later yields the
        // same look.
        LastTargetPosition = p;
    }

    /// <summary>
    /// Pushes torso and head away from a point near the mouth, the head with 0.4 of the torso's
    /// force.
    /// </summary>
    public void UpdateLeanAway(Vector2 p)
    {
        var mouth = Mouth;
        var nudger = Puppet?.Nudger;
        if (mouth == null || nudger == null) return;
        var d = mouth.Position - p;
        float len = d.Length();
        // Full strength 0.4 up to a distance of 0.5, falling evenly to zero at 1: a distance of
        // 0.75 gives 0.2 for the torso and 0.08 for the head.
        float s = len <= 0.5f ? 0.4f : len >= 1f ? 0f : 0.4f * (1f - (len - 0.5f) / 0.5f);
        // A point exactly on the mouth has no direction to lean in, and dividing by its zero
        // length would give NaN.
        if (s <= 0f || len == 0f) return;
        var force = d / len * s;
        nudger.ApplyNudge<Torso>(force);
        nudger.ApplyNudge<Head>(force * 0.4f);
    }
}
