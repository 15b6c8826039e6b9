/*
 * Drives a loop for trying the age gate by hand. OnStart copies Gate, hooks the three answers and
 * shows the view; each answer goes through Answered to the status line. A pass or cancel hides the
 * gate and brings it back, while a failure leaves it up.
 */
using System.Collections;
using Engine;
using WendleApp;

namespace Dwellton.Content.Shell;

/// <summary>Shows the parents' gate, says whether the last answer passed, failed or was cancelled, and shows the gate again.</summary>
public sealed class AgeGateCheck : Behaviour
{
    public ObjectTemplate? Gate;
    public Text? Status;

    AgeVerificationParentalLockView? m_View;

    protected override void OnStart()
    {
        if (Gate == null) return;
        var copy = EngineObject.Instantiate(Gate);
        m_View = copy.GetComponentInChildren<AgeVerificationParentalLockView>();
        if (m_View == null) return;
        // Hooked up before Appear, so the view has its handlers by the time it shows.
        m_View.PassAction = () => Answered("Passed: a grown-up.", true);
        m_View.FailAction = () => Answered("Failed: try again.", false);
        m_View.CancelAction = () => Answered("Cancelled.", true);
        Say("Type a year of birth.");
        StartRoutine(m_View.Appear(true));
    }

    void Answered(string line, bool hide)
    {
        Say(line);
        if (hide) StartRoutine(HideAndShowAgain());
    }

    void Say(string line)
    {
        if (Status != null) Status.Value = line;
    }

    IEnumerator HideAndShowAgain()
    {
        yield return m_View!.Disappear(true);
        yield return Wait.Seconds(1.5f);
        // Cleared between hiding and showing, so the next round doesn't open on the old entry.
        m_View.Clear();
        yield return m_View.Appear(true);
    }
}
