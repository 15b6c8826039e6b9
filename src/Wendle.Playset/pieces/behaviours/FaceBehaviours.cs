/*
 * Gives a creature its expressions and sounds through behaviours that are activated, updated and
 * deactivated from outside. FaceBehaviour chooses an expression and applies it to the face over
 * time; FaceAudioBehaviour reads that choice to find its clip, so the face must be activated
 * first. ProximityAudioBehaviour plays a fixed sound instead. Both audio behaviours keep their
 * player through HeldAudio and pass themselves to the music manager as the proximity point,
 * forwarding its members to ProximityAudio.
 */
using Engine;
using WendleAudio;
using WendlePlayset.Audio;

namespace WendlePlayset.Rigs.Behaviours;

/// <summary>Shows an expression on the face, passing through the face's transition expression on the way.</summary>
public class FaceBehaviour : Behaviour, IRigBehaviour, ISerializeFace
{
    public enum FaceExpressionMode
    {
        Cycle = 0,
        Random = 1,
    }

    public FaceExpression? Expression { get; set; }
    [Serialized] Face? m_Face;
    [Serialized] FaceExpressionMode m_ExpressionMode;
    [Serialized] bool m_IgnoreAudio;
    [Serialized] FaceExpression?[] m_Expressions = Array.Empty<FaceExpression?>();
    /// <summary>
    /// In Cycle mode this is the entry to show next; in Random mode it is the entry returned last.
    /// </summary>
    public int ExpressionIndex;
    public float TimeActivated;

    public Face? Face { get => m_Face; set => m_Face = value; }
    public FaceExpression?[] Expressions { get => m_Expressions; set => m_Expressions = value ?? Array.Empty<FaceExpression?>(); }
    public FaceExpressionMode ExpressionMode { get => m_ExpressionMode; set => m_ExpressionMode = value; }
    public bool IgnoreAudio { get => m_IgnoreAudio; set => m_IgnoreAudio = value; }
    public float TimeSinceActivated => Clock.FixedTime - TimeActivated;

    public void Activate()
    {
        if (!m_Face.Exists()) return;
        // One chosen beforehand (by the look behaviour) is shown without advancing the list.
        var expression = Expression ?? GetExpressionFromList();
        // An empty list or a null entry leaves Expression null, and updates then leave the face
        // alone.
        if (expression != null) Expression = expression;
        TimeActivated = Clock.FixedTime;
    }

    /// <summary>
    /// Clearing the choice makes the next Activate draw from the list again; otherwise the old
    /// expression would count as chosen beforehand.
    /// </summary>
    public void Deactivate() => Expression = null;

    public void UpdateBehaviour() => UpdateFaceExpression();

    public FaceExpression? GetExpressionFromList()
    {
        int n = m_Expressions.Length;
        if (n == 0) return null;
        if (m_ExpressionMode == FaceExpressionMode.Random)
        {
            // Never the same twice in a row while there is a choice.
            int k = n == 1 ? 1 : RandomSource.Range(1, n);
            // The offset is at least 1, so the index moves on: with n = 4, index 3 and k = 2 it
            // becomes 1. A single entry wraps back to 0.
            ExpressionIndex = (ExpressionIndex + k) % n;
            return m_Expressions[ExpressionIndex];
        }
        // The double remainder keeps a negative index in range: with n = 3, index -1 gives 2, and
        // the next index is 0.
        var e = m_Expressions[((ExpressionIndex % n) + n) % n];
        ExpressionIndex = (ExpressionIndex + 1) % n;
        return e;
    }

    public void UpdateFaceExpression()
    {
        if (Expression == null || !m_Face.Exists()) return;
        // With a TransitionDuration of 0.4, the face's own Expression shows up to 0.2 seconds,
        // Transition up to 0.4, and the chosen expression after that. A duration of zero goes
        // straight to the chosen one, as neither comparison below holds.
        float t = (Clock.FixedTime - TimeActivated) / m_Face!.TransitionDuration;
        FaceExpression? show;
        if (t <= 0.5f) show = m_Face.Expression;
        else if (t <= 1f) show = m_Face.Transition;
        else show = Expression;
        m_Face.ApplyExpression(show, m_IgnoreAudio);
    }
}

/// <summary>
/// The player an audio behaviour holds: kept out of the service's automatic return while held, so a finished sound
/// is not handed to someone else under it; given back when the behaviour stops.
/// </summary>
static class HeldAudio
{
    public static void Hold(AudioPlayer player) => player.DontPool = true;

    /// <summary>
    /// Takes the caller's field by reference and leaves it null on every path, so a second stop,
    /// such as Deactivate followed by OnDisable, finds nothing to release.
    /// </summary>
    public static void Release(ref AudioPlayer? player, IAudioProximityPoint point, bool pooled)
    {
        if (!player.Exists())
        {
            player = null;
            return;
        }
        player!.Stop();
        MusicManager.Instance?.StopMusic(point);
        // Only a player from the audio service goes back to it, and the hold is lifted first so
        // that the pool gets it unmarked.
        if (pooled)
        {
            player.DontPool = false;
            AudioManager.Instance?.PoolAudioPlayer(player);
        }
        player = null;
    }

    /// <summary>
    /// Returns true when the held player is playing or has been restarted, so the caller must not
    /// fetch another; false means none is held and a new one is needed.
    /// </summary>
    public static bool Resume(AudioPlayer? player, IAudioProximityPoint point)
    {
        if (!player.Exists()) return false;
        if (player!.IsPlaying) return true;
        // A held sound that has ended is replayed on the same player and announced to the music
        // manager again.
        player.Source.Play();
        MusicManager.Instance?.PlayMusic(player, point);
        return true;
    }
}

/// <summary>Voices the face behaviour's expression, as loud as the creature's place on screen allows.</summary>
public class FaceAudioBehaviour : Behaviour, IRigBehaviour, IAudioProximityPoint
{
    [Serialized] FaceBehaviour? m_FaceBehaviour;
    [Serialized] AudioProximityPoint? m_ProximityAudio;
    public AudioPlayer? AudioPlayer;

    public FaceBehaviour? FaceBehaviour { get => m_FaceBehaviour; set => m_FaceBehaviour = value; }
    /// <summary>
    /// Created on first use, so the forwarding members below work even when nothing was assigned.
    /// </summary>
    public AudioProximityPoint ProximityAudio { get => m_ProximityAudio ??= new AudioProximityPoint(); set => m_ProximityAudio = value; }

    public WendlePlayset.Core.Moveable? Moveable => ProximityAudio.Moveable;
    public float AudioRolloffDistance => ProximityAudio.AudioRolloffDistance;
    public float Volume { get => ProximityAudio.Volume; set => ProximityAudio.Volume = value; }
    public AnimationCurve? RolloffCurve => ProximityAudio.RolloffCurve;

    public void Activate() => PlayAudio();

    public void Deactivate() => StopAudio();

    public void UpdateBehaviour() { }

    public void PlayAudio()
    {
        // While a player is held, its clip is reused; a changed expression is voiced only after
        // StopAudio has released the player.
        if (HeldAudio.Resume(AudioPlayer, this)) return;
        var expression = m_FaceBehaviour.Exists() ? m_FaceBehaviour!.Expression : null;
        if (expression == null) return;
        var clip = expression.Audio.AudioClip;
        if (!clip.Exists()) return;
        var player = AudioManager.Instance?.Play(clip);
        // With no player nothing is held, so a later Activate tries again from the start.
        if (!player.Exists()) return;
        AudioPlayer = player;
        // Hold comes as soon as the player is stored, before looping and proximity are set up, to
        // keep the service from reclaiming it.
        HeldAudio.Hold(player!);
        player!.Source.Loop = expression.IsLoop;
        MusicManager.Instance?.PlayMusic(player, this);
    }

    public void StopAudio() => HeldAudio.Release(ref AudioPlayer, this, pooled: true);

    /// <summary>
    /// Disabling can come without Deactivate, and the held player must still be given back.
    /// </summary>
    protected override void OnDisable() => StopAudio();
}

/// <summary>A fixed sound, as loud as the creature's place on screen allows.</summary>
public class ProximityAudioBehaviour : Behaviour, IRigBehaviour, IAudioProximityPoint
{
    [Serialized] SceneObject? m_Audio;
    [Serialized] AudioClip? m_AudioClip;
    [Serialized] bool m_IsLoop;
    [Serialized] AudioProximityPoint? m_ProximityAudio;
    public AudioPlayer? AudioPlayer;
    /// <summary>
    /// Records where the current player came from, so StopAudio treats it correctly even if Audio
    /// or AudioClip is reassigned while it plays.
    /// </summary>
    bool m_Pooled;

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }
    public AudioClip? AudioClip { get => m_AudioClip; set => m_AudioClip = value; }
    public bool IsLoop { get => m_IsLoop; set => m_IsLoop = value; }
    public AudioProximityPoint ProximityAudio { get => m_ProximityAudio ??= new AudioProximityPoint(); set => m_ProximityAudio = value; }

    public WendlePlayset.Core.Moveable? Moveable => ProximityAudio.Moveable;
    public float AudioRolloffDistance => ProximityAudio.AudioRolloffDistance;
    public float Volume { get => ProximityAudio.Volume; set => ProximityAudio.Volume = value; }
    public AnimationCurve? RolloffCurve => ProximityAudio.RolloffCurve;

    public void Activate() => PlayAudio();

    public void Deactivate() => StopAudio();

    public void UpdateBehaviour() { }

    public void PlayAudio()
    {
        if (HeldAudio.Resume(AudioPlayer, this)) return;
        // The scene object takes precedence over the clip when both are set, and m_IsLoop is not
        // applied to it.
        if (m_Audio.Exists())
        {
            // The scene's own sound object: its player is never the pool's, so it is stopped, not pooled.
            AudioPlayer = MusicManager.Instance?.PlayMusic(m_Audio, this);
            m_Pooled = false;
            return;
        }
        if (!m_AudioClip.Exists()) return;
        var player = AudioManager.Instance?.Play(m_AudioClip);
        if (!player.Exists()) return;
        AudioPlayer = player;
        m_Pooled = true;
        HeldAudio.Hold(player!);
        player!.Source.Loop = m_IsLoop;
        MusicManager.Instance?.PlayMusic(player, this);
    }

    /// <summary>
    /// With m_Pooled false, Release stops the player and drops the reference but leaves its
    /// DontPool flag untouched.
    /// </summary>
    public void StopAudio() => HeldAudio.Release(ref AudioPlayer, this, m_Pooled);

    protected override void OnDisable() => StopAudio();
}
