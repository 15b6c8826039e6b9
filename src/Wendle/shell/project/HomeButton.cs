/*
 * Runs a home button as a small state machine over two icons and two touch areas. A tap reaches
 * OnTouchUp, which arms a showing button or fires an armed one; firing calls the Action set by the
 * owner. While armed, OnUpdate watches the timeout and a whole-screen area calls Disarm on a
 * touch. Each transition sets the areas and icons together with State, so change State through
 * these methods. Child objects are found by path or type on first use and then cached.
 */
using System.Collections;
using System.Globalization;
using Engine;
using WendleApp.Project;
using WendleLayout;
using WendleTouch;
using WendleUtils;

namespace WendleApp;

/// <summary>
/// The two-tap home button: the first tap arms it (the house turns into a check mark), a second tap after a short
/// guard and within three seconds fires its <see cref="Action"/>. A touch anywhere else, or three seconds, disarms it.
/// </summary>
public sealed class HomeButton : Behaviour
{
    /// <summary>
    /// Show accepts only Hidden and Armed, so a button that is Hiding or Fired must pass through
    /// HideImmediate before it can be shown again.
    /// </summary>
    public enum States
    {
        Showing = 0,
        Hiding = 1,
        Hidden = 2,
        Armed = 3,
        Fired = 4,
    }

    const float ArmedTimeout = 3f;

    public bool StartHidden;
    /// <summary>
    /// Takes effect only together with StartHidden.
    /// </summary>
    public bool AutoShow;
    public float AutoShowDelay;
    /// <summary>
    /// When false, the two project flags below are ignored and the button may show in any project.
    /// </summary>
    public bool EnableByProjectType;
    public bool EnableInCompositeProject;
    public bool EnableInStandaloneProject;
    public bool SkipArmedPhase;
    public float SpazzGuardDuration = 0.2f;
    public float ArmedDuration;

    [Serialized] Artboard? m_Artboard;
    [Serialized] SceneObject? m_Confirm;
    [Serialized] TouchArea? m_DismissArea;
    [Serialized] TouchAreaObserver? m_DismissAreaObserver;
    [Serialized] SceneObject? m_Home;
    [Serialized] SizeInPoints? m_SizeInPoints;
    [Serialized] TouchArea? m_TouchArea;
    [Serialized] TouchAreaObserver? m_TouchAreaObserver;

    /// <summary>Set in the editor only; the dismiss area's own observer is not kept here.</summary>
    public TouchAreaObserver? DismissAreaObserver { get => m_DismissAreaObserver; set => m_DismissAreaObserver = value; }

    public Action? Action { get; set; }
    public float ArmedTimestamp { get; set; }
    public States State { get; set; }

    public Artboard? Artboard => m_Artboard.Exists() ? m_Artboard : m_Artboard = Transform.Find("Artboard")?.SceneObject.GetComponent<Artboard>();
    /// <summary>
    /// Found by a fixed path under the artboard, as is the home icon; renaming those children
    /// breaks the lookup, and the icon is then silently skipped.
    /// </summary>
    public SceneObject? Confirm => m_Confirm.Exists() ? m_Confirm : m_Confirm = Artboard?.Transform.Find("Meshes/Confirm")?.SceneObject;
    public SceneObject? Home => m_Home.Exists() ? m_Home : m_Home = Artboard?.Transform.Find("Meshes/Home")?.SceneObject;
    public SizeInPoints? SizeInPoints => m_SizeInPoints.Exists() ? m_SizeInPoints : m_SizeInPoints = GetComponentInChildren<SizeInPoints>(true);
    public TouchArea? TouchArea => m_TouchArea.Exists() ? m_TouchArea : m_TouchArea = GetComponentInChildren<TouchArea>(true);
    public TouchAreaObserver? TouchAreaObserver => m_TouchAreaObserver.Exists() ? m_TouchAreaObserver : m_TouchAreaObserver = GetComponentInChildren<TouchAreaObserver>(true);

    /// <summary>The whole-screen area that disarms; made on the artboard camera's object on first use.</summary>
    public TouchArea? DismissArea
    {
        get
        {
            if (m_DismissArea.Exists()) return m_DismissArea;
            var camera = Artboard?.Camera;
            // Nothing is cached without a camera, so the next read tries again.
            if (camera == null) return null;
            // The button's own area is the first among the children, so find it before adding one under the camera.
            var own = TouchArea;
            var area = camera.SceneObject.AddComponent<TouchArea>();
            area.Camera = camera;
            area.TouchAnywhere = true;
            area.PassTouchesThrough = true;
            // One below the button's own area, so the two do not rank equal: 5 gives 4, and no own
            // area gives -1.
            area.Priority = (own?.Priority ?? 0) - 1;
            var observer = camera.SceneObject.AddComponent<TouchAreaObserver>();
            observer.TouchDownDelegate = OnTouchDismissArea;
            return m_DismissArea = area;
        }
    }

    public bool CanDisplayInCurrentProject
    {
        get
        {
            if (!EnableByProjectType) return true;
            var project = ProjectInfo.Instance;
            // A missing project description counts as stand-alone.
            bool composite = project != null && project.IsCompositeProject;
            return composite ? EnableInCompositeProject : EnableInStandaloneProject;
        }
    }

    protected override void OnCreate()
    {
        if (!CanDisplayInCurrentProject)
        {
            // Leaves before the touch handler is attached, so a button not meant for this project
            // stays hidden and gets no taps from here.
            HideImmediate();
            return;
        }
        if (TouchAreaObserver is { } observer) observer.TouchUpDelegate = OnTouchUp;
        // Reading the property also creates the area; it is switched off at once because it must
        // listen only while armed.
        SetEnabled(DismissArea, false);
        if (StartHidden) HideImmediate();
    }

    protected override void OnStart()
    {
        if (CanDisplayInCurrentProject && StartHidden && AutoShow) ShowAfterDelay(AutoShowDelay);
    }

    protected override void OnUpdate()
    {
        if (State == States.Armed && Clock.Time - ArmedTimestamp > ArmedTimeout) Disarm();
        // Shrinks by a factor per frame, not per second: 1, 0.6, 0.36, 0.216. The state stays
        // Hiding.
        if (State == States.Hiding && Home is { } home) home.Transform.LocalScale *= 0.6f;
    }

    public void ShowAfterDelay(float delay)
    {
        if (CanDisplayInCurrentProject) StartRoutine(DelayedShow(delay));
    }

    IEnumerator DelayedShow(float delay)
    {
        // Asked while its scene is still being built (the first scene's controller is shown at once), the button
        // has not hidden itself yet: its state counts from the next frame.
        yield return null;
        float elapsed = 0f;
        // Any other way out of Hidden, such as a direct Show, ends the wait; the Show below ends
        // it the same way.
        while (State == States.Hidden)
        {
            elapsed += Clock.DeltaTime;
            if (elapsed > delay) Show();
            yield return null;
        }
    }

    public void Show()
    {
        if (!CanDisplayInCurrentProject || State is not (States.Hidden or States.Armed)) return;
        bool fromHidden = State == States.Hidden;
        SetEnabled(TouchArea, true);
        SetEnabled(DismissArea, false);
        SetActive(Confirm, false);
        SetActive(Home, true);
        // Coming from hidden, the icon bounces at 100 percent; returning from armed, it uses its
        // own amplitude.
        Bounce(Home, fromHidden ? 100f : null);
        State = States.Showing;
    }

    public void Hide()
    {
        if (State is not (States.Showing or States.Armed or States.Fired)) return;
        SetEnabled(TouchArea, true);
        SetEnabled(DismissArea, false);
        SetActive(Confirm, false);
        SetActive(Home, true);
        // The bounce is switched off so that the shrinking in OnUpdate has the icon's scale to
        // itself.
        if (Home?.GetComponent<BounceScaleBehaviour>() is { } bounce) bounce.Enabled = false;
        State = States.Hiding;
    }

    /// <summary>
    /// Works from any state and without animation. This makes it the way back for a fired button:
    /// after it, Show is accepted again.
    /// </summary>
    public void HideImmediate()
    {
        SetActive(Confirm, false);
        SetActive(Home, false);
        SetEnabled(TouchArea, false);
        State = States.Hidden;
    }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        // Only taps count. In Hidden, Hiding and Fired a tap falls through both branches and does
        // nothing.
        if (!touch.IsTap) return;
        if (State == States.Armed) Fire();
        else if (State == States.Showing)
        {
            if (SkipArmedPhase) FireFromShowing();
            else Arm();
        }
    }

    public void Arm()
    {
        if (State != States.Showing) return;
        SetEnabled(DismissArea, true);
        SetActive(Confirm, true);
        SetActive(Home, false);
        Bounce(Confirm, null);
        // Both the timeout in OnUpdate and the guard in Fire measure from this moment.
        ArmedTimestamp = Clock.Time;
        State = States.Armed;
    }

    public void Fire()
    {
        if (State != States.Armed) return;
        // A second tap that comes too soon disarms instead of firing. With the default 0.2, arming
        // at 10.0 and tapping at 10.1 disarms; a tap at 10.3 fires.
        if (SpazzGuardDuration > Clock.Time - ArmedTimestamp)
        {
            Disarm();
            return;
        }
        SetEnabled(TouchArea, false);
        SetEnabled(DismissArea, false);
        Bounce(Confirm, null);
        // Must be set before Invoke: the action may hide and show the button again, and setting
        // Fired afterwards would overwrite that new state.
        State = States.Fired;
        Invoke();
    }

    /// <summary>
    /// Fires on the first tap, without the guard. It does not check the state itself; OnTouchUp
    /// calls it only while Showing.
    /// </summary>
    public void FireFromShowing()
    {
        SetEnabled(TouchArea, false);
        SetEnabled(DismissArea, false);
        Bounce(Home, null);
        State = States.Fired;
        Invoke();
    }

    public void OnTouchDismissArea(TouchArea touchArea, Touch touch) => Disarm();

    public void Disarm()
    {
        // The timeout, an early second tap and a touch elsewhere all end here; the check keeps a
        // late call from bringing back a button that has fired or been hidden.
        if (State != States.Armed) return;
        SetEnabled(DismissArea, false);
        SetActive(Confirm, false);
        SetActive(Home, true);
        Bounce(Home, null);
        State = States.Showing;
    }

    void Invoke()
    {
        // Without an action only a warning is logged, and the button remains Fired with its touch
        // areas off.
        if (Action == null)
        {
            Log.Warning("HomeButton fired with no Action assigned", this);
            return;
        }
        Action();
    }

    static void SetEnabled(TouchArea? area, bool enabled)
    {
        // Covers both a missing and a destroyed area, so the transitions can run on a partly built
        // button.
        if (area.Exists()) area.Enabled = enabled;
    }

    static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.Exists()) obj.SetActive(active);
    }

    /// <summary>Bounces the icon, once at the given amplitude when one is given; its own setting stays as it was.</summary>
    static void Bounce(SceneObject? icon, float? amplitude)
    {
        if (icon?.GetComponent<BounceScaleBehaviour>() is not { } bounce) return;
        // Remembered and put back after the trigger, so a one-time amplitude does not carry over
        // to later bounces.
        float own = bounce.AmplitudeInPercent;
        if (amplitude is { } a) bounce.AmplitudeInPercent = a;
        bounce.Trigger();
        bounce.AmplitudeInPercent = own;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "HomeButton({0})", State);
}
