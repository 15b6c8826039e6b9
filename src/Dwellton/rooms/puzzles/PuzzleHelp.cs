using System.Collections;
using Engine;

namespace Dwellton;

/// <summary>A coloured hint over the board: shown when the board comes out, then switched by taps on the board.</summary>
public class PuzzleHelp : Behaviour
{
    public const float FirstShowDuration = 3f;

    public MeshRenderer? MeshRenderer;
    LerpToColor? m_Fader;
    Routine? m_SwitchOff;

    public Color GoToColor { get; set; }
    public bool Toggle { get; set; }

    public LerpToColor? Fader => m_Fader.Exists() ? m_Fader : m_Fader = GetComponentInChildren<LerpToColor>(includeInactive: true);

    protected override void OnStart() => m_SwitchOff = StartRoutine(ShowFirst());

    IEnumerator ShowFirst()
    {
        SetAlpha(1f);
        yield return Wait.Seconds(FirstShowDuration);
        SetAlpha(0f);
        Toggle = true;
        m_SwitchOff = null;
    }

    void SetAlpha(float alpha)
    {
        if (Fader is not { } fader) return;
        var c = fader.GoToColor;
        fader.GoToColor = new Color(c.R, c.G, c.B, alpha);
        GoToColor = fader.GoToColor;
    }

    /// <summary>Shows the colour when the hint was off, hides it when on; a pending first switch-off is called off.</summary>
    public void Show(Color color)
    {
        GoToColor = new Color(color.R, color.G, color.B, Toggle ? 1f : 0f);
        Toggle = !Toggle;
        if (Fader is { } fader) fader.GoToColor = GoToColor;
        if (m_SwitchOff != null)
        {
            StopRoutine(m_SwitchOff);
            m_SwitchOff = null;
        }
    }

    public void Hide()
    {
        if (Fader is { } fader) fader.SceneObject.SetActive(false);
    }
}
