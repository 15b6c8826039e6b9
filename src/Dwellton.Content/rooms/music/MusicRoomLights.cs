/*
 * Runs the room's light show from music events: the sign switches at once in LightOn and LightOff,
 * and Flash bounces one light per call. Spin only stores an angle, which OnUpdate then works off
 * frame by frame. Parts that are missing are skipped.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Content.Rooms.Music;

/// <summary>The room's show, bound to the radio's listeners: the "On air" sign, the stage lights and the mirror ball.</summary>
public class MusicRoomLights : Behaviour
{
    [Serialized] MeshFilter? m_Sign;
    [Serialized] Mesh? m_SignLit;
    [Serialized] Mesh? m_SignDark;
    [Serialized] TextMesh? m_SignText;
    [Serialized] Color m_SignTextLit = Color.White;
    [Serialized] Color m_SignTextDark = Color.Gray;
    [Serialized] BounceScale?[] m_Lights = Array.Empty<BounceScale?>();
    [Serialized] Transform? m_MirrorBall;
    /// <summary>
    /// Isn't reset when the music stops, so the next song goes on with the light after the last
    /// one.
    /// </summary>
    int m_NextLight;
    float m_Spin;

    public MeshFilter? Sign { get => m_Sign; set => m_Sign = value; }
    public Mesh? SignLit { get => m_SignLit; set => m_SignLit = value; }
    public Mesh? SignDark { get => m_SignDark; set => m_SignDark = value; }
    public TextMesh? SignText { get => m_SignText; set => m_SignText = value; }
    public Color SignTextLit { get => m_SignTextLit; set => m_SignTextLit = value; }
    public Color SignTextDark { get => m_SignTextDark; set => m_SignTextDark = value; }
    public BounceScale?[] Lights { get => m_Lights; set => m_Lights = value ?? Array.Empty<BounceScale?>(); }
    public Transform? MirrorBall { get => m_MirrorBall; set => m_MirrorBall = value; }
    public bool IsLit { get; private set; }

    [SceneEventMethod]
    public void LightOn()
    {
        IsLit = true;
        if (m_Sign.Exists()) m_Sign.SharedMesh = m_SignLit;
        if (m_SignText.Exists()) m_SignText.Color = m_SignTextLit;
    }

    [SceneEventMethod]
    public void LightOff()
    {
        IsLit = false;
        if (m_Sign.Exists()) m_Sign.SharedMesh = m_SignDark;
        if (m_SignText.Exists()) m_SignText.Color = m_SignTextDark;
    }

    /// <summary>One stage light after another pops on each beat.</summary>
    [SceneEventMethod]
    public void Flash()
    {
        // An empty array would make the remainder below divide by zero. With four lights the calls
        // go 0, 1, 2, 3, 0, and a missing light still uses up its turn.
        if (m_Lights.Length == 0) return;
        var light = m_Lights[m_NextLight++ % m_Lights.Length];
        if (light.Exists()) light.Bounce(0.4f);
    }

    /// <summary>A quarter turn of the mirror ball's facets, eased out over the next second.</summary>
    [SceneEventMethod]
    public void Spin() => m_Spin = 90f;

    protected override void OnUpdate()
    {
        if (m_Spin <= 0.01f || !m_MirrorBall.Exists()) return;
        // Takes 6% of the angle still left: 5.4 degrees of 90 first, then about 5.1 of the
        // remaining 84.6, so the turn slows towards its end.
        float step = m_Spin * 0.06f;
        m_Spin -= step;
        m_MirrorBall.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathF.PI / 180f);
    }
}
