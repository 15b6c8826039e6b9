using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// Scales its object by a factor per device class (phone or tablet, by the screen's short side in inches),
/// halved on a phone held upright when asked, then re-aligns the <see cref="WendleLayout.Align"/> on the same object.
/// </summary>
public class Scale : LayoutComponent
{
    static readonly Vector2 s_PhoneSizeInInches = new Vector2(1980f, 1080f) / 401f;
    static readonly Vector2 s_TabletSizeInInches = new Vector2(2048f, 1536f) / 264f;

    Align? m_Align;
    [Serialized] float[]? m_Factors = { 1f, 1f, 1f };
    [Serialized] ScalePreset m_Preset;
    [Serialized] bool m_HalfScaleInPhonePortrait;

    /// <summary>The <see cref="WendleLayout.Align"/> on the same object, found on first use.</summary>
    public Align? Align
    {
        get
        {
            if (!m_Align.Exists()) m_Align = GetComponent<Align>();
            return m_Align;
        }
        set => m_Align = value;
    }

    /// <summary>Factors indexed by <see cref="ScaleDevice"/>; anything but exactly three entries scales by 1.</summary>
    public float[]? Factors
    {
        get => m_Factors;
        set => m_Factors = value;
    }

    /// <summary>The preset the factors came from; kept for authoring only.</summary>
    public ScalePreset Preset
    {
        get => m_Preset;
        set => m_Preset = value;
    }

    public bool HalfScaleInPhonePortrait
    {
        get => m_HalfScaleInPhonePortrait;
        set => m_HalfScaleInPhonePortrait = value;
    }

    public float Factor
    {
        get
        {
            var factors = m_Factors;
            if (factors == null || factors.Length != Enum.GetValues<ScaleDevice>().Length) return 1f;
            return factors[(int)Device];
        }
    }

    /// <summary>The screen's long and short sides in inches.</summary>
    public static Vector2 DeviceSizeInInches
    {
        get
        {
            float dpi = Screen.Dpi;
            return new Vector2(Math.Max(Screen.Width, Screen.Height), Math.Min(Screen.Width, Screen.Height)) / dpi;
        }
    }

    /// <summary>A phone when the short side is no longer than a reference phone's; else a tablet (never unknown).</summary>
    public static ScaleDevice Device => DeviceSizeInInches.Y <= s_PhoneSizeInInches.Y ? ScaleDevice.Phone : ScaleDevice.Tablet;

    public static Vector2 PhoneSizeInInches => s_PhoneSizeInInches;

    public static Vector2 TabletSizeInInches => s_TabletSizeInInches;

    public override void Apply()
    {
        var orientation = Screen.Orientation;
        bool portrait = orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        float k = Device == ScaleDevice.Phone && portrait && m_HalfScaleInPhonePortrait ? 0.5f : 1f;
        OwnTransform.LocalScale = Vector3.One * Factor * k;
        Align?.Apply();
    }
}
