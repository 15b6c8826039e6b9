/*
 * Holds the kind, the amount and the picture of one layer lying on an ingredient. The ingredient
 * calls Initialize when it takes the layer, AddMoreCondiment for each further helping of the same
 * kind, and Splat when something is stacked on top. Subclasses override the first two to place
 * grains instead of moving a picture on.
 */
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleMesh;

namespace Dwellton;

/// <summary>One condiment layer on an ingredient; its picture's frames show how much there is.</summary>
public class Condiment : Behaviour
{
    [Serialized] CondimentType m_CondimentType;
    [Serialized] SceneObject? m_SplatPrefab;
    public int SplatCondimentAmountNeeded = 2;
    public AudioSetElementCollection? Audio_Stack;
    [Serialized] BounceScale? m_Bounce;
    [Serialized] MeshAnimator? m_MeshAnimator;
    [Serialized] Layer? m_Layer;
    [NonSerialized] public SandwichStackObject? StackObject;
    [NonSerialized] public int CondimentAmount;

    bool m_BounceSearched, m_AnimatorSearched;

    public CondimentType CondimentType { get => m_CondimentType; set => m_CondimentType = value; }
    public SceneObject? SplatPrefab { get => m_SplatPrefab; set => m_SplatPrefab = value; }

    public BounceScale? Bounce
    {
        get
        {
            // The flag allows one search only, so a layer without this component doesn't walk its
            // children on each read.
            if (!m_Bounce.Exists() && !m_BounceSearched) { m_BounceSearched = true; m_Bounce = GetComponentInChildren<BounceScale>(); }
            return RoomCopy.Alive(m_Bounce);
        }
        set => m_Bounce = value;
    }

    public MeshAnimator? MeshAnimator
    {
        get
        {
            if (!m_MeshAnimator.Exists() && !m_AnimatorSearched) { m_AnimatorSearched = true; m_MeshAnimator = GetComponentInChildren<MeshAnimator>(); }
            return RoomCopy.Alive(m_MeshAnimator);
        }
        set => m_MeshAnimator = value;
    }

    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    /// <summary>
    /// Adds no helping here: a plain layer starts at amount 0, and the second and third drops bring
    /// it to 1 and 2.
    /// </summary>
    public virtual void Initialize(SandwichStackObject stackObject) => StackObject = stackObject;

    /// <summary>The picture moves one frame on and stays; the amount is the frame it shows.</summary>
    public virtual void AddMoreCondiment()
    {
        if (MeshAnimator is { } animator)
        {
            animator.Stop(animator.CurrentIndex + 1);
            // Read back from the animator after the stop, so the amount follows the frame it
            // really holds, not the one asked for.
            CondimentAmount = animator.CurrentIndex;
        }
        else CondimentAmount++;
        Bounce?.Bounce(0.1f);
    }

    /// <summary>Squashed by an ingredient landing on it.</summary>
    public void Splat()
    {
        // A thin layer leaves no splat, but the sound below plays whatever the amount.
        if (m_SplatPrefab.Exists() && CondimentAmount >= SplatCondimentAmountNeeded)
            RoomCopy.Make(m_SplatPrefab, this, Transform.Position).SetActive(true);
        if (Audio_Stack.Exists()) Audio_Stack.Play();
    }
}
