using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// Keeps its object a set height in points per device class. The first apply measures the element and records
/// its height for phone, tablet and Android; every apply then scales it to the height of the current device
/// and re-applies the anchors below it.
/// </summary>
public class SizeInPoints : ArtboardElement
{
    public const float DefaultPhoneToPadRatio = 1.584f;
    public const float DefaultPhoneToPadScale = 0.66f;
    public const float DefaultPhoneToAndroidRatio = 2.14f;

    public int HeightInPointsKindle;
    public int HeightInPointsPad;
    public int HeightInPointsPhone;

    public bool IsDeviceSpecific = true;

    [Serialized] bool m_Initialized;

    /// <summary>Whether the heights per device class were recorded (set it to keep heights written by hand).</summary>
    public bool IsInitialized
    {
        get => m_Initialized;
        set => m_Initialized = value;
    }

    public float Height => Bounds.Size.Y;

    public float HeightLocal => LocalBounds.Size.Y;

    /// <summary>Read: the element's height in points, at least 1. Write: scales the element to that height.</summary>
    public float HeightInPoints
    {
        get => MathF.Max(1f, ScreenUtility.CalculateHeightInPoints() * Height / ArtboardHeight);
        set
        {
            float local = HeightLocal;
            // Nothing to measure: a scale from a zero height would be infinite.
            if (!(local > 0f) || !float.IsFinite(local)) return;
            OwnTransform.LocalScale = Vector3.One * MathF.Max(1f, value) * ArtboardHeight
                / (ScreenUtility.CalculateHeightInPoints() * local);
        }
    }

    public override void Apply()
    {
        Init();
        ApplyScale();
        ApplyAnchors();
    }

    /// <summary>Records the heights per device class from the current size, once, when the element has a height.</summary>
    public void Init()
    {
        if (m_Initialized || !(Height > 0f)) return;
        if (ScreenUtility.IsPhone)
        {
            OwnTransform.LocalScale = Vector3.One;
            HeightInPointsPhone = Round(HeightInPoints);
            HeightInPointsPad = Round(HeightInPoints * DefaultPhoneToPadRatio);
        }
        else
        {
            OwnTransform.LocalScale = Vector3.One * DefaultPhoneToPadScale;
            HeightInPointsPad = Round(HeightInPoints);
            HeightInPointsPhone = Round(HeightInPoints / DefaultPhoneToPadRatio);
        }
        HeightInPointsKindle = Round(HeightInPointsPhone * DefaultPhoneToAndroidRatio);
        m_Initialized = true;
    }

    /// <summary>Scales the element to the recorded height of the current device class.</summary>
    public void ApplyScale()
    {
        if (!m_Initialized) return;
        HeightInPointsPad = Math.Max(1, HeightInPointsPad);
        HeightInPointsPhone = Math.Max(1, HeightInPointsPhone);
        int target = HeightInPointsPhone;
        if (IsDeviceSpecific && !ScreenUtility.IsPhone)
            target = ScreenUtility.IsKindle ? HeightInPointsKindle : HeightInPointsPad;
        HeightInPoints = target;
    }

    /// <summary>Applies every anchor on the active objects of the subtree, the own object included.</summary>
    public void ApplyAnchors()
    {
        var anchors = new List<Anchor>();
        SceneObject.GetComponentsInChildren(false, anchors);
        foreach (var anchor in anchors) anchor.Apply();
    }

    static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
