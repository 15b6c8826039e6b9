/*
 * Watches touches every frame and draws a version line over the screen once a hold lasts long
 * enough. OnStart prepares the text and the optional build details; OnUpdate starts or cancels
 * Hold, which hands over to Show, and Show keeps Display true until DisplayExpiryTime passes.
 * OnGui draws only while Display is set. Its toggle writes ShowExtendedInfo and can move the same
 * expiry time, which Show's loop picks up on its next check.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using WendlePlatform;

namespace WendleBiz;

/// <summary>
/// A hidden version overlay: three or more fingers held for 3 s show the version line for 10 s; a tap on the line
/// shows the build details and keeps the overlay at least 20 s more.
/// </summary>
public sealed class VersionDisplayUtil : Behaviour, IGuiHandler
{
    public const int MinTouchCount = 3;
    public const float TouchDuration = 3f;
    public const float DisplayDuration = 10f;
    public const float ExtendedDisplayDuration = 20f;
    public const string DisplayVersionEvent = "Display Version";
    public const string BuildManifestResource = "KernoCloudBuildManifest";

    /// <summary>
    /// Non-null from the moment enough fingers are down until they lift, even after Hold has
    /// finished; OnUpdate reads it as its already-started mark.
    /// </summary>
    Routine? m_Hold;
    GuiStyle? m_VersionStyle;
    GuiStyle? m_DetailsStyle;
    GuiStyle? m_DetailsKeyStyle;

    public bool Display { get; private set; }

    public string VersionText { get; private set; } = "";

    public Dictionary<string, string>? CloudBuildInfo { get; private set; }

    public bool HasExtendedInfo => CloudBuildInfo != null;

    public bool ShowExtendedInfo { get; set; }

    /// <summary>Game-time seconds at which the overlay hides.</summary>
    public float DisplayExpiryTime { get; private set; }

    /// <summary>
    /// Moves the end later, never earlier: an overlay shown at 100 s ends at 110, and details
    /// opened at 104 give max(110, 124) = 124.
    /// </summary>
    public void ExtendDisplayExpiryTime(float minExtension)
        => DisplayExpiryTime = MathF.Max(DisplayExpiryTime, Clock.Time + minExtension);

    protected override void OnStart()
    {
        // A missing controller or native layer leaves the version slots empty, since formatting
        // turns null into no text.
        var native = Controller.Instance?.Native;
        VersionText = string.Format(CultureInfo.InvariantCulture, "{0}.{1} ({2}) built with Kerno {3}",
            native?.BundleVersion, native?.BundleVersionCode, PlatformUtil.ActivePlatform, Application.EngineVersion);
        var manifest = BuiltInResources.Load<TextAsset>(BuildManifestResource);
        if (manifest != null)
        {
            // Bad JSON, or a value that is not text, ends in the warning and leaves CloudBuildInfo
            // null, so the overlay has the version line alone.
            try { CloudBuildInfo = JsonSerializer.Deserialize<Dictionary<string, string>>(manifest.Text); }
            catch (JsonException ex) { DebugUtil.LogWarning("The build details could not be read: " + ex.Message, this); }
        }
    }

    protected override void OnUpdate()
    {
        if (Input.TouchCount >= MinTouchCount)
        {
            if (m_Hold == null) m_Hold = StartRoutine(Hold());
        }
        else if (m_Hold != null)
        {
            StopRoutine(m_Hold);
            m_Hold = null;
        }
    }

    // Stays remembered until the fingers lift, so one long hold shows the overlay once.
    IEnumerator Hold()
    {
        yield return Wait.Seconds(TouchDuration);
        // Show runs as its own routine because OnUpdate stops m_Hold when the fingers lift, which
        // would otherwise end the overlay too.
        StartRoutine(Show());
    }

    IEnumerator Show()
    {
        Facade.TrackEvent(DisplayVersionEvent);
        ShowExtendedInfo = false;
        Display = true;
        ExtendDisplayExpiryTime(DisplayDuration);
        while (Clock.Time < DisplayExpiryTime) yield return null;
        Display = false;
    }

    public void OnGui()
    {
        if (!Display) return;
        var label = Gui.Skin.Label;
        m_VersionStyle ??= new GuiStyle(label) { FontSize = 24, FontStyle = FontStyle.Bold };
        m_DetailsStyle ??= new GuiStyle(label) { FontSize = 18 };
        if (m_DetailsKeyStyle == null)
        {
            m_DetailsKeyStyle = new GuiStyle(m_DetailsStyle) { FontStyle = FontStyle.Italic, Alignment = TextAnchor.MiddleRight };
            m_DetailsKeyStyle.Margin.Right = Math.Max(m_DetailsKeyStyle.Margin.Right, 10);
        }

        // On a screen 2000 high with a safe area at Y 50 and 1850 high, top is 2000 - 50 - 1850 =
        // 100.
        var safe = Screen.SafeArea;
        // GUI space is top-down: the safe area's top inset is its vertical offset.
        float top = Screen.Height - safe.Y - safe.Height;
        GuiLayout.BeginArea(new Rect(0, top, Screen.Width, Screen.Height));
        GuiLayout.BeginVertical(Gui.Skin.Box);
        GuiLayout.BeginHorizontal();
        GuiLayout.FlexibleSpace();
        GuiLayout.Label(VersionText, m_VersionStyle);
        GuiLayout.FlexibleSpace();
        GuiLayout.EndHorizontal();
        if (CloudBuildInfo != null)
        {
            // Reads the rectangle of the row just closed, so it has to stay directly after
            // EndHorizontal; the toggle there has no content or style, which makes the row
            // tappable without covering its text.
            var line = GuiLayoutUtility.GetLastRect();
            bool shown = Gui.Toggle(line, ShowExtendedInfo, GuiContent.None, GuiStyle.None);
            if (shown != ShowExtendedInfo)
            {
                ShowExtendedInfo = shown;
                if (shown) ExtendDisplayExpiryTime(ExtendedDisplayDuration);
            }
        }
        if (ShowExtendedInfo && CloudBuildInfo != null)
        {
            GuiLayout.Space(10);
            foreach (var (key, value) in CloudBuildInfo)
            {
                GuiLayout.BeginHorizontal();
                GuiLayout.Label(key + ":", m_DetailsKeyStyle, GuiLayout.Width(Screen.Width * 0.3f));
                GuiLayout.Label(value, m_DetailsStyle);
                GuiLayout.EndHorizontal();
            }
        }
        GuiLayout.EndVertical();
        GuiLayout.FlexibleSpace();
        GuiLayout.EndArea();
    }
}
