/*
 * Connects a title button to the TitleSceneController above it. On creation a Start button
 * installs its own handler as the touch-up delegate; the handler plays the button's sound and
 * passes the touch on to the title.
 */
using Engine;
using WendleAudio;
using WendleTouch;

namespace WendleApp;

/// <summary>A title button; the Start button leads its touch-up to the title root.</summary>
public sealed class TitleSceneTouchAreaObserver : TouchAreaObserver
{
    public enum ButtonTypes
    {
        /// <summary>
        /// Zero is also the field's default, so a button whose type was never set counts as Start.
        /// </summary>
        Start = 0,
    }

    [Serialized] AudioClip? m_Audio;
    [Serialized] ButtonTypes m_ButtonType;
    TitleSceneController? m_TitleSceneController;
    bool m_Looked;

    public AudioClip? Audio { get => m_Audio; set => m_Audio = value; }
    public ButtonTypes ButtonType { get => m_ButtonType; set => m_ButtonType = value; }

    public TitleSceneController? TitleSceneController
    {
        get
        {
            // A separate flag remembers the search, so a null result is kept too and the parents
            // are not searched again, even if the button is moved later.
            if (!m_Looked)
            {
                m_TitleSceneController = GetComponentInParent<TitleSceneController>();
                m_Looked = true;
            }
            return m_TitleSceneController;
        }
    }

    protected override void OnCreate()
    {
        if (m_ButtonType == ButtonTypes.Start && TitleSceneController != null) TouchUpDelegate = OnTouchStartButton;
    }

    public void OnTouchStartButton(TouchArea touchArea, Touch touch)
    {
        if (TitleSceneController is not { } title) return;
        // The sound comes before the title's own readiness check, so it is heard even when the
        // title then ignores the touch.
        PlayAudio();
        title.OnTouchStartButton(touchArea, touch);
    }

    public void PlayAudio()
    {
        if (m_Audio != null) AudioManager.Instance?.Play(m_Audio);
    }
}
