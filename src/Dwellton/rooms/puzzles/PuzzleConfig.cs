using System.Numerics;
using Engine;
using WendleAudio;
using WendleMesh;

namespace Dwellton;

/// <summary>One puzzle as authored: its picture, its places, its hint and its tap sound, handed over to a board.</summary>
public class PuzzleConfig : Behaviour
{
    public MeshAnimationSource? MainAsset;
    public MeshAnimation? LabelMeshAnimation;
    public Vector3 Offset;
    public float SpreadDistance = 1f;
    PuzzleAnchor[]? m_Anchors;
    PuzzleHelp? m_Help;
    AudioSetElementCollection? m_TapSound;
    bool m_SearchedHelp, m_SearchedTap;

    /// <summary>Every place below the config, inactive ones too, in hierarchy order; collected once.</summary>
    public PuzzleAnchor[] Anchors => m_Anchors ??= GetComponentsInChildren<PuzzleAnchor>(includeInactive: true);

    public PuzzleHelp? Help
    {
        get
        {
            if (!m_SearchedHelp) { m_SearchedHelp = true; m_Help = GetComponentInChildren<PuzzleHelp>(includeInactive: true); }
            return m_Help;
        }
    }

    public AudioSetElementCollection? TapSound
    {
        get
        {
            if (!m_SearchedTap) { m_SearchedTap = true; m_TapSound = GetComponentInChildren<AudioSetElementCollection>(); }
            return m_TapSound;
        }
    }
}
