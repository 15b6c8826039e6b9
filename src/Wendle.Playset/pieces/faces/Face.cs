/*
 * Shows expressions on the face parts below it and remembers the current one and when it began.
 * ApplyExpression does the work in order: voice-over, meshes, time stamp, then the stored
 * expression.
 */
using System.Numerics;
using Engine;
using WendleAudio;

namespace WendlePlayset.Rigs;

/// <summary>A creature's face: applying an expression swaps the meshes of all its parts at once and plays one voice-over.</summary>
public class Face : Behaviour
{
    public FaceExpression? Expression;
    [Serialized] FaceExpression? m_Transition;
    [Serialized] float m_TransitionDuration;
    Eye[]? m_Eyes;
    FacePart[]? m_Parts;
    public float ExpressionTimestamp;

    public FaceExpression? Transition { get => m_Transition; set => m_Transition = value; }

    public float TransitionDuration { get => m_TransitionDuration; set => m_TransitionDuration = value; }

    public Eye[] Eyes => m_Eyes ??= GetComponentsInChildren<Eye>();

    /// <summary>
    /// Collected on first read and kept from then on.
    /// </summary>
    public FacePart[] Parts => m_Parts ??= GetComponentsInChildren<FacePart>();

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public float TimeSinceExpressionChange => Clock.Time - ExpressionTimestamp;

    public void ApplyExpression(FaceExpression? expression, bool skipAudio = false)
    {
        // Showing the same expression again does nothing: no voice-over, no new time stamp. This
        // also lets null pass without a warning while no expression is set.
        if (expression == Expression) return;
        if (expression == null)
        {
            Log.Warning($"Attempt to apply a null FaceExpression was made on Face {Name}", this);
            return;
        }
        if (!skipAudio)
        {
            var voiceover = expression.GetRandomVoiceover();
            if (voiceover.AudioClip.Exists())
            {
                var player = AudioManager.Instance?.Play(voiceover.AudioClip);
                // The volume can only be set on the player that Play returns, so it follows the
                // start.
                if (player != null) player.Volume = voiceover.Volume;
            }
        }
        foreach (var part in Parts)
        {
            // A mesh array too short for a key says nothing about that part: it stays as it is.
            if (part.Exists() && expression.HasMesh(part.Key)) part.Mesh = expression.GetMesh(part.Key);
        }
        // The transition expression leaves the time stamp alone, so TimeSinceExpressionChange
        // keeps counting from the last expression that was not the transition.
        if (expression != m_Transition) ExpressionTimestamp = Clock.Time;
        Expression = expression;
    }
}
