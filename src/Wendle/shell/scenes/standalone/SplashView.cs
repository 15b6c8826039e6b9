/*
 * Turns clicks on the splash's three buttons into two actions supplied from outside; the splash
 * controller sets both. The view knows nothing of navigation and logs a warning when an action is
 * missing.
 */
using System.Collections;
using Engine;

namespace Standalone.Project;

/// <summary>The splash's view: its background, cancel and continue buttons each lead on.</summary>
public sealed class SplashView : Behaviour
{
    [Serialized] Button? m_BackgroundButton;
    [Serialized] Button? m_CancelButton;
    [Serialized] Button? m_ContinueButton;

    public Action? CancelAction { get; set; }
    public Action? ContinueAction { get; set; }

    public Button? BackgroundButton { get => m_BackgroundButton; set => m_BackgroundButton = value; }
    public Button? CancelButton { get => m_CancelButton; set => m_CancelButton = value; }
    public Button? ContinueButton { get => m_ContinueButton; set => m_ContinueButton = value; }

    protected override void OnStart()
    {
        // Listeners go to the buttons known at this moment; one assigned later gets none. The
        // actions are read at click time, so they may be set after this.
        m_BackgroundButton?.OnClick.AddListener(Cancel);
        m_CancelButton?.OnClick.AddListener(Cancel);
        m_ContinueButton?.OnClick.AddListener(Continue);
    }

    public void Cancel()
    {
        if (CancelAction != null) CancelAction();
        else Log.Warning("CancelAction Not implemented", this);
    }

    public void Continue()
    {
        if (ContinueAction != null) ContinueAction();
        else Log.Warning("ContinueAction Not implemented", this);
    }

    public IEnumerator Appear(bool animated)
    {
        // Ends at once whatever animated says; it is a coroutine so that GoToSplashView can wait
        // on it, as on Disappear.
        yield break;
    }

    public IEnumerator Disappear(bool animated)
    {
        yield break;
    }
}
