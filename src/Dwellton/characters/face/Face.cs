/*
 * Puts a FaceExpression on show by handing each FacePart the mesh or animation stored for its key,
 * and steers pupils inside eye shapes. ApplyExpression is the entry point: it drops repeats, draws
 * a voice-over, updates the parts, then records the expression. Eyes and parts are searched for
 * once and cached, so children added later are not seen. Eye works apart from that path: each
 * ApplyLookVector call covers only a share of the way, so it must be called repeatedly for the
 * pupil to settle.
 */
using System.Numerics;
using Engine;
using WendleAudio;

namespace Dwellton.Puppet;

/// <summary>A character's face: applies expressions to its parts and plays one of their voice-overs.</summary>
public class Face : Behaviour
{
    [Serialized] FaceExpression? m_Transition;
    [Serialized] float m_TransitionDuration;
    [Serialized] Vector2 m_CenterOffset;
    [Serialized] PuppetMaster? m_Puppet;
    Eye[]? m_Eyes;
    FacePart[]? m_Parts;

    public FaceExpression? Expression { get; set; }

    public bool SuppressAudio { get; set; }

    public FaceExpression? Transition { get => m_Transition; set => m_Transition = value; }

    public float TransitionDuration { get => m_TransitionDuration; set => m_TransitionDuration = Math.Clamp(value, 0f, 1f); }

    public Vector2 CenterOffset { get => m_CenterOffset; set => m_CenterOffset = value; }

    public float ExpressionTimestamp { get; set; }

    public float TimeSinceExpressionChange => Clock.Time - ExpressionTimestamp;

    public PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    public Eye[] Eyes => m_Eyes ??= GetComponentsInChildren<Eye>();

    public FacePart[] Parts => m_Parts ??= GetComponentsInChildren<FacePart>();

    public Vector2 Center
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(m_CenterOffset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public void ApplyExpression(FaceExpression? expression, bool force)
    {
        // Asking again for the current expression does nothing without force, so repeated calls do
        // not restart its sound or flip-book.
        if (!force && ReferenceEquals(expression, Expression)) return;
        if (expression.Exists())
        {
            // Drawn once and kept, so that the clip and the volume come from the same entry.
            var voiceover = expression.GetRandomVoiceover();
            if (!SuppressAudio && voiceover.AudioClip.Exists())
            {
                var player = AudioManager.Instance?.Play(voiceover.AudioClip, null);
                if (player != null) player.Volume = voiceover.Volume;
            }
            foreach (var part in Parts)
            {
                if (!part.Exists()) continue;
                // A mesh outranks an animation for the same part; a part with neither keeps what
                // it showed before.
                if (expression.GetMesh(part.Key) is { } mesh) part.Mesh = mesh;
                else if (expression.GetMeshAnimation(part.Key) is { } animation) part.MeshAnimation = animation;
            }
            // The transition leaves the timestamp alone, so TimeSinceExpressionChange goes on
            // counting from the last expression that was not the transition.
            if (!ReferenceEquals(expression, m_Transition)) ExpressionTimestamp = Clock.Time;
        }
        // A null expression is recorded too, although the parts and the timestamp stay as they
        // were.
        Expression = expression;
    }
}

/// <summary>An eye whose pupil moves inside its shape toward where the character looks.</summary>
public class Eye : Behaviour
{
    [Serialized] FacePart? m_Shape;
    [Serialized] FacePart? m_Pupil;
    [Serialized] float m_PupilResponse = 0.2f;

    public FacePart? Shape { get => m_Shape; set => m_Shape = value; }

    public FacePart? Pupil { get => m_Pupil; set => m_Pupil = value; }

    public float PupilResponse { get => m_PupilResponse; set => m_PupilResponse = Math.Clamp(value, 0f, 1f); }

    public void SetShapeMesh(Mesh? mesh)
    {
        if (m_Shape.Exists()) m_Shape.Mesh = mesh;
    }

    /// <summary>Moves the pupil one step toward its place for a look vector of length up to 1.</summary>
    public void ApplyLookVector(Vector2 lookVector)
    {
        if (!m_Shape.Exists() || !m_Pupil.Exists()) return;
        var parent = m_Pupil.Transform.Parent;
        // The pupil is moved by its LocalPosition, so the look vector has to be brought into the
        // parent's space first; otherwise a turned head would send the pupil the wrong way.
        var local = parent != null
            ? parent.InverseTransformVector(new Vector3(lookVector, 0f))
            : new Vector3(lookVector, 0f);

        var shape = m_Shape.MeshBounds;
        float shapeScale = m_Shape.Transform.LocalScale.X;
        var center = new Vector2(shape.Center.X, shape.Center.Y);
        var extents = new Vector2(shape.Extents.X, shape.Extents.Y) * shapeScale;
        float r = m_Pupil.MeshBounds.Extents.X * m_Pupil.Transform.LocalScale.X;

        // Horizontal room is left unclamped: content keeps pupils narrower than their eyes.
        float hx = extents.X - r;
        // Vertical room never goes below zero. A nearly shut eye with extent 0.2 and pupil radius
        // 0.3 gives 0, which holds the pupil at centre height instead of reversing its movement.
        float vy = Math.Max(0f, extents.Y - r);
        var target = center + new Vector2(hx * local.X, vy * local.Y);
        var current = m_Pupil.LocalPosition;
        // Covers a fixed share of the remaining distance per call: at 0.2, a gap of 1 shrinks to
        // 0.8, then 0.64. A response of 0 freezes the pupil and 1 jumps to the target.
        m_Pupil.LocalPosition = current + m_PupilResponse * (target - current);
    }
}
