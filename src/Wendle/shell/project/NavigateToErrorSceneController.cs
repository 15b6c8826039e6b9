/*
 * Fills the error scene from the project navigator's last error and leads out of it again. OnStart
 * wires the buttons, looks up the message with MessageFor and passes its localized form to
 * SetText, which colours the bold parts. Retry and Close ask the navigator again at the moment of
 * the press, and drop their listeners only once the navigation is accepted.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using WendleLocalization;
using WendleNavigation;

namespace WendleApp.Project;

/// <summary>
/// Root of the error scene: a localized message chosen by the project navigator's error, with Retry (the same
/// content again) and Close (back to the project). Each button works once.
/// </summary>
public sealed partial class NavigateToErrorSceneController : SceneController
{
    public const string KeyPrefix = "NavigateToErrorSceneController.Error.Text.";

    /// <summary>
    /// An error without a row here, such as None or OdrErrorUnknown, gets the default message.
    /// </summary>
    static readonly (ProjectNavigatorError Error, string Key, string Text)[] s_Messages =
    {
        (ProjectNavigatorError.OdrErrorNoWiFi, KeyPrefix + "OdrErrorNoWiFi", "Please turn on WiFi to continue downloading!"),
        (ProjectNavigatorError.OdrErrorNoInternet, KeyPrefix + "OdrErrorNoInternet", "Oops. No internet connection!"),
        (ProjectNavigatorError.LowDiskSpace, KeyPrefix + "LowDiskSpace", "No space left. Try clearing some unused apps!"),
    };

    const string DefaultKey = KeyPrefix + "Default";
    const string DefaultText = "Something went wrong. Please try again!";

    [Serialized] Color m_TextHighlightColor = Color.White;
    [Serialized] Button? m_CloseButton;
    [Serialized] Button? m_RetryButton;
    [Serialized] Text? m_ErrorText;
    [Serialized] LocalizedStringReference? m_LocalizedStringReference;

    public Color TextHighlightColor { get => m_TextHighlightColor; set => m_TextHighlightColor = value; }
    public Button? CloseButton { get => m_CloseButton; set => m_CloseButton = value; }
    public Button? RetryButton { get => m_RetryButton; set => m_RetryButton = value; }
    public Text? ErrorText { get => m_ErrorText; set => m_ErrorText = value; }
    public LocalizedStringReference? LocalizedStringReference { get => m_LocalizedStringReference; set => m_LocalizedStringReference = value; }

    /// <summary>The string-table key and the English text for an error.</summary>
    public static (string Key, string Text) MessageFor(ProjectNavigatorError error)
    {
        foreach (var row in s_Messages)
            if (row.Error == error) return (row.Key, row.Text);
        return (DefaultKey, DefaultText);
    }

    protected override void OnStart()
    {
        var navigator = ProjectNavigator.Existing;
        // Without a navigator the buttons stay unwired, but the default message is still shown.
        if (navigator != null)
        {
            m_CloseButton?.OnClick.AddListener(Close);
            m_RetryButton?.OnClick.AddListener(Retry);
        }
        if (m_ErrorText.Exists())
        {
            var (key, text) = MessageFor(navigator?.Error ?? ProjectNavigatorError.None);
            // The English text stands in both when no localized reference is set and when the
            // lookup gives null.
            SetText(m_LocalizedStringReference != null ? m_LocalizedStringReference.GetString(key, text) ?? text : text);
        }
    }

    public void SetText(string? text)
    {
        if (m_ErrorText.Exists()) m_ErrorText.Value = ReplaceBoldInString(text, m_TextHighlightColor, true) ?? "";
    }

    /// <summary>Colours the bold parts of a message; for Japanese, Chinese and Russian the bold tags then go, leaving the colour.</summary>
    public static string? ReplaceBoldInString(string? text, Color color, bool disableForUnsupportedLanguages)
    {
        if (string.IsNullOrEmpty(text)) return text;
        Color32 c = color;
        var hex = string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", c.R, c.G, c.B, c.A);
        // With white, "on <b>WiFi</b>!" becomes "on <b><color=#FFFFFFFF>WiFi</color></b>!". The
        // colour goes inside the tags, so removing the tags afterwards leaves it in place. Only
        // the first preferred language decides on that removal.
        var result = BoldPart().Replace(text, m => "<color=#" + hex + ">" + m.Value + "</color>");
        if (disableForUnsupportedLanguages && Locale.Current.PreferredLanguages is { Count: > 0 } languages
            && languages[0].LanguageCode is "ja" or "zh" or "ru")
            result = BoldTag().Replace(result, "");
        return result;
    }

    public void Retry()
    {
        var navigator = ProjectNavigator.Existing;
        if (navigator == null) return;
        var content = navigator.ContentInfo;
        // Asked before the listeners go, so a refused press leaves the button working for another
        // try.
        if (!navigator.CanNavigateToContent(content, false)) return;
        m_RetryButton?.OnClick.RemoveAllListeners();
        navigator.NavigateToContent(content, false);
    }

    public void Close()
    {
        var navigator = ProjectNavigator.Existing;
        // The Error state is set only when the navigation to this scene has ended, so a press
        // during the transition may be ignored; the listener stays for the next one.
        if (navigator == null || navigator.IsBusy || navigator.State is not (ProjectNavigatorState.Error or ProjectNavigatorState.Content)) return;
        m_CloseButton?.OnClick.RemoveAllListeners();
        navigator.NavigateToProject();
    }

    /// <summary>
    /// Matches what stands between the tags, not the tags themselves; the inner lookahead stops a
    /// match from running into the next bold part.
    /// </summary>
    [GeneratedRegex("(?<=<b>)(((?!<b>).)*)(?=</b>)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BoldPart();

    [GeneratedRegex("(<(b|/b)>)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BoldTag();
}
