using System.Numerics;
using Engine;
using WendlePlayset.Bezier;
using WendlePlayset.Panning;

namespace Dwellton.Content.Playset;

/// <summary>
/// The meadow's own per-frame work, late in the frame: the pan step (until the playset run loop takes it over), the
/// bunting pole that sways in the breeze, the flags that hang along the bunting, and the rope that is built once.
/// </summary>
public sealed class MeadowStepper : Behaviour
{
    [Serialized] PanController? m_Pan;
    [Serialized] Transform? m_SwayingPole;
    [Serialized] float m_SwayDegrees = 5f;
    [Serialized] float m_SwayPeriod = 2.6f;
    [Serialized] BezierRenderer? m_Bunting;
    [Serialized] List<Transform?> m_Flags = new();
    [Serialized] BezierRenderer? m_Rope;
    BezierRenderer.PathEnumerator? m_FlagPath;
    int m_Frame;

    public PanController? Pan { get => m_Pan; set => m_Pan = value; }
    public Transform? SwayingPole { get => m_SwayingPole; set => m_SwayingPole = value; }
    public BezierRenderer? Bunting { get => m_Bunting; set => m_Bunting = value; }
    public List<Transform?> Flags => m_Flags;
    public BezierRenderer? Rope { get => m_Rope; set => m_Rope = value; }

    protected override void OnStart()
    {
        // The rope is a manual ribbon: it is built once and never changes.
        if (m_Rope.Exists())
        {
            m_Rope!.RebuildMesh();
            m_Rope.ManualUpdate();
        }
        if (m_Bunting.Exists()) m_FlagPath = m_Bunting!.GetPointsEnumerator(m_Flags.Count, new Vector2(0.06f, 0.94f));
    }

    protected override void OnLateUpdate()
    {
        m_Frame++;
        if (m_Pan.Exists()) m_Pan!.UpdatePan();
        if (m_SwayingPole.Exists())
        {
            // Frames, not seconds: the playset moves per frame.
            var angle = m_SwayDegrees * MathF.Sin(m_Frame / 60f * MathF.Tau / m_SwayPeriod);
            m_SwayingPole!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }
        HangFlags();
    }

    void HangFlags()
    {
        if (m_FlagPath == null || !m_Bunting.Exists()) return;
        m_FlagPath.Reset();
        var i = 0;
        while (m_FlagPath.MoveNext() && i < m_Flags.Count)
        {
            var flag = m_Flags[i];
            var t = BezierParameter(i);
            if (flag.Exists())
            {
                var p = m_FlagPath.Current;
                var tangent = m_Bunting!.TangentAt(t);
                flag!.LocalPosition = new Vector3(p.X, p.Y, flag.LocalPosition.Z);
                flag.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(tangent.Y, tangent.X));
            }
            i++;
        }
    }

    float BezierParameter(int i) => m_Flags.Count > 1 ? 0.06f + 0.88f * i / (m_Flags.Count - 1) : 0.06f;
}
