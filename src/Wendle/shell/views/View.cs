using System.Collections;
using Engine;
using WendleLocalization;

namespace WendleApp;

/// <summary>A canvas panel that can appear and disappear, optionally animated, and repaint its texts.</summary>
public class View : Behaviour
{
    static readonly string[] s_StyledLanguages = { "de", "en", "fr", "ja", "ru", "zh" };

    Canvas? m_Canvas;
    CanvasGroup? m_Group;
    Transform? m_Transform;

    public Canvas? Canvas => m_Canvas.Exists() ? m_Canvas : m_Canvas = GetComponentInParent<Canvas>();
    public CanvasGroup? Group => m_Group.Exists() ? m_Group : m_Group = GetComponent<CanvasGroup>();
    public Transform ViewTransform => m_Transform ??= Transform;
    public RectTransform? RectTransform => ViewTransform as RectTransform;

    public virtual IEnumerator Appear(bool animated)
    {
        yield break;
    }

    public virtual IEnumerator Disappear(bool animated)
    {
        yield break;
    }

    /// <summary>Japanese and Chinese have no bold or italic faces here: their texts are set normal.</summary>
    public virtual void Repaint()
    {
        var languages = Locale.Current.PreferredLanguages;
        foreach (var language in languages)
        {
            var code = language.LanguageCode;
            if (Array.IndexOf(s_StyledLanguages, code) < 0) continue;
            if (code is "ja" or "zh")
                foreach (var text in GetComponentsInChildren<Text>(true)) text.FontStyle = FontStyle.Normal;
            return;
        }
    }
}
