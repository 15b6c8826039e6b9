/*
 * Keeps a hoop on its dock and gives it a separate back half, which is put in a layer behind the
 * character. Enabling registers the hoop with the rig driver and brings out the back half;
 * disabling switches that half off and keeps it as a spare for the next time. SpawnedBack and
 * m_SpareBack thus pass one object between them, and destroying the hoop destroys whichever
 * exists.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Motion2D;
using Engine;
using WendleAudio;
using WendleUtils;

namespace Dwellton.Puppet;

/// <summary>The hoop around a character's hips; its back half, drawn behind the character, follows its dock.</summary>
public class HulaHoop : Behaviour, IPuppetDriver
{
    [Serialized] MoveableDock? m_Dock;
    [Serialized] SceneObject? m_BackPrefab;
    [Serialized] Transform? m_LeftHandHold;
    [Serialized] Transform? m_RightHandHold;
    [Serialized] Vector2 m_InnerRadius;
    [Serialized] int m_DriverPriority;
    [Serialized] AudioSet? m_Audio;
    PuppetMaster? m_Puppet;

    public MoveableDock? Dock { get => m_Dock; set => m_Dock = value; }
    public SceneObject? BackPrefab { get => m_BackPrefab; set => m_BackPrefab = value; }
    public Transform? LeftHandHold { get => m_LeftHandHold; set => m_LeftHandHold = value; }
    public Transform? RightHandHold { get => m_RightHandHold; set => m_RightHandHold = value; }
    public Vector2 InnerRadius { get => m_InnerRadius; set => m_InnerRadius = value; }
    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = Math.Clamp(value, -100, 100); }
    public SceneObject? SpawnedBack { get; private set; }

    public AudioSet? Audio => m_Audio.Exists() ? m_Audio : m_Audio = GetComponentInChildren<AudioSet>();

    public PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    public Vector2 LeftHandHoldPosition => XY(m_LeftHandHold);
    public Vector2 RightHandHoldPosition => XY(m_RightHandHold);

    static Vector2 XY(Transform? t) => t.Exists() ? new Vector2(t.Position.X, t.Position.Y) : Vector2.Zero;

    public void UpdateDriver()
    {
        if (m_Dock.Exists()) m_Dock.UpdateDock();
    }

    public void Bounce()
    {
        GetComponentInChildren<BounceScaleBehaviour>(includeInactive: true)?.Trigger();
        // The back half sits under the character's layer rather than under the hoop, so the search
        // above does not reach it and it needs its own trigger.
        if (SpawnedBack.Exists()) SpawnedBack.GetComponentInChildren<BounceScaleBehaviour>(includeInactive: true)?.Trigger();
    }

    public void PlaySemiCycleAudio()
    {
        if (Audio is { } audio) audio.Play("SemiCycle");
    }

    protected override void OnEnable()
    {
        RigDriver.Register(this);
        SpawnBack();
    }

    protected override void OnDisable()
    {
        RigDriver.Deregister(this);
        SetBackAside();
    }

    protected override void OnDestroy()
    {
        if (SpawnedBack.Exists()) Destroy(SpawnedBack);
        if (m_SpareBack.Exists()) Destroy(m_SpareBack);
    }

    // The back half, switched off and set aside while the hoop is off, comes back when it is on again.
    SceneObject? m_SpareBack;

    void SpawnBack()
    {
        // Puts away a back half still in use first, so that a repeated call reuses it instead of
        // making a second. If the prefab or the character is missing, it stays aside.
        SetBackAside();
        var puppet = Puppet;
        if (!m_BackPrefab.Exists() || puppet == null) return;
        SceneObject back;
        if (m_SpareBack.Exists())
        {
            back = m_SpareBack;
            // Its local scale may have changed when it was moved between parents, so it is taken
            // from the prefab again.
            back.Transform.LocalScale = m_BackPrefab.Transform.LocalScale;
        }
        else back = InstantiateInactive(m_BackPrefab);
        m_SpareBack = null;
        back.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var layer = back.GetComponent<Layer>() ?? back.AddComponent<Layer>();
        var behind = puppet.GetAttachLayer(PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetBack);
        if (behind.Exists()) behind.Add(layer);
        var anchor = back.GetComponent<MoveableAnchor>() ?? back.AddComponent<MoveableAnchor>();
        anchor.Dock = m_Dock;
        // Switched on last, when its pose, layer and dock are set, so that its components do not
        // start half configured.
        back.SetActive(true);
        SpawnedBack = back;
    }

    void SetBackAside()
    {
        var back = SpawnedBack;
        SpawnedBack = null;
        if (!back.Exists()) return;
        if (m_SpareBack.Exists()) Destroy(m_SpareBack);
        back.SetActive(false);
        var layer = back.GetComponent<Layer>();
        // A back half in a layer is taken out through that layer, so the parent's own list stays
        // right; otherwise it is just detached, keeping its world pose.
        if (layer != null && layer.Parent is { } parent) parent.Remove(layer);
        else back.Transform.SetParent(null, true);
        m_SpareBack = back;
    }
}
