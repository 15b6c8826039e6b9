/*
 * Carries the radio's timing to whatever reacts to music. PuppetMusicManager subscribes to a
 * Radio, numbers its beats within the bar and raises its own events, passing itself as the
 * IMusicPlayer from which handlers read tempo and time. MusicListener sits behind the manager and
 * turns those events into scene events, while MusicSpawnManager listens to the radio directly.
 * These three subscribe in OnEnable and unsubscribe in OnDisable, and registering first removes an
 * earlier subscription, so it can be repeated.
 */
using Dwellton.Exercise;
using Dwellton.FSM;
using Engine;

namespace Dwellton.Music;

/// <summary>The music timing character behaviours read.</summary>
public interface IMusicPlayer
{
    bool IsMusicPlaying { get; }
    /// <summary>
    /// In seconds: InstrumentBehaviour divides it by 60 / BeatsPerMinute to get the share of the
    /// beat that is left.
    /// </summary>
    float TimeToNextBeat { get; }
    /// <summary>
    /// From 0 to BeatCount - 1 while beats arrive, and -1 between the start of the music and its
    /// first beat, so do not use it as an index unchecked.
    /// </summary>
    int CurrentBeat { get; }
    int BeatCount { get; }
    int BeatsPerMinute { get; }
}

/// <summary>Relays the radio's start, stop and beats to the characters, counting beats in bars of four.</summary>
public class PuppetMusicManager : Behaviour, IMusicPlayer
{
    [Serialized] Radio? m_Radio;
    Action<Radio>? m_Started, m_Stopped, m_Beat;

    public event Action<IMusicPlayer, int>? OnBeat;
    public event Action<IMusicPlayer>? OnMusicStarted;
    public event Action<IMusicPlayer>? OnMusicStopped;

    /// <summary>
    /// Setting it does not move the subscriptions. To change radios while enabled, call
    /// DeregisterFromRadio before and RegisterWithRadio after, as deregistering works on the radio
    /// set at that moment.
    /// </summary>
    public Radio? Radio { get => m_Radio; set => m_Radio = value; }
    public int CurrentBeat { get; private set; }
    public int BeatCount => 4;
    /// <summary>
    /// This and the two readings below need a radio to be set, unlike the register methods, which
    /// return quietly without one.
    /// </summary>
    public bool IsMusicPlaying => m_Radio!.IsPlaying;
    public float TimeToNextBeat => m_Radio!.TimeToNextBeat;
    public int BeatsPerMinute => m_Radio!.BeatsPerMinute;

    public void RegisterWithRadio()
    {
        if (!m_Radio.Exists()) return;
        DeregisterFromRadio();
        m_Radio.OnMusicStarted += m_Started ??= RadioStarted;
        m_Radio.OnMusicStopped += m_Stopped ??= RadioStopped;
        m_Radio.OnBeat += m_Beat ??= RadioBeat;
    }

    public void DeregisterFromRadio()
    {
        if (!m_Radio.Exists()) return;
        m_Radio.OnMusicStarted -= m_Started;
        m_Radio.OnMusicStopped -= m_Stopped;
        m_Radio.OnBeat -= m_Beat;
    }

    protected override void OnEnable() => RegisterWithRadio();

    protected override void OnDisable() => DeregisterFromRadio();

    void RadioStarted(Radio radio)
    {
        // Set before the event goes out, so handlers see the new bar. The first beat then becomes
        // (-1 + 1) % 4 = 0.
        CurrentBeat = -1;
        OnMusicStarted?.Invoke(this);
    }

    void RadioStopped(Radio radio) => OnMusicStopped?.Invoke(this);

    void RadioBeat(Radio radio)
    {
        // Wraps 3 back to 0. It is updated before the event, so a handler reading CurrentBeat gets
        // the same number as its argument.
        CurrentBeat = (CurrentBeat + 1) % BeatCount;
        OnBeat?.Invoke(this, CurrentBeat);
    }
}

/// <summary>Fires events bound in the scene on the music's start and stop, every beat and one beat of the bar.</summary>
public class MusicListener : Behaviour
{
    [Serialized] PuppetMusicManager? m_MusicManager;
    [Serialized] int m_BeatNumber;
    [Serialized] SceneEvent m_OnMusicStart = new();
    [Serialized] SceneEvent m_OnBeat = new();
    [Serialized] SceneEvent m_OnMyBeat = new();
    [Serialized] SceneEvent m_OnMusicStop = new();
    Action<IMusicPlayer>? m_Started, m_Stopped;
    Action<IMusicPlayer, int>? m_Beat;

    public PuppetMusicManager? MusicManager { get => m_MusicManager; set => m_MusicManager = value; }
    public int BeatNumber { get => m_BeatNumber; set => m_BeatNumber = Math.Clamp(value, 0, 3); }
    public SceneEvent OnMusicStart => m_OnMusicStart;
    public SceneEvent OnBeat => m_OnBeat;
    public SceneEvent OnMyBeat => m_OnMyBeat;
    public SceneEvent OnMusicStop => m_OnMusicStop;

    public void Register()
    {
        if (!m_MusicManager.Exists()) return;
        Deregister();
        // A lambda has no name to unsubscribe by, so the delegate is kept in a field for
        // Deregister to remove the same one.
        m_MusicManager.OnMusicStarted += m_Started ??= _ => m_OnMusicStart.Invoke();
        m_MusicManager.OnMusicStopped += m_Stopped ??= _ => m_OnMusicStop.Invoke();
        m_MusicManager.OnBeat += m_Beat ??= Beat;
    }

    public void Deregister()
    {
        if (!m_MusicManager.Exists()) return;
        m_MusicManager.OnMusicStarted -= m_Started;
        m_MusicManager.OnMusicStopped -= m_Stopped;
        m_MusicManager.OnBeat -= m_Beat;
    }

    void Beat(IMusicPlayer music, int beat)
    {
        // The general event fires first, so on the chosen beat its handlers have run before those
        // of OnMyBeat.
        m_OnBeat.Invoke();
        if (beat == m_BeatNumber) m_OnMyBeat.Invoke();
    }

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Deregister();
}

/// <summary>Switches a prop spawner on once the music has started.</summary>
public class MusicSpawnManager : Behaviour
{
    [Serialized] Radio? m_Radio;
    [Serialized] Spawner? m_Spawner;
    Action<Radio>? m_Started;

    public Radio? Radio { get => m_Radio; set => m_Radio = value; }
    public Spawner? Spawner { get => m_Spawner; set => m_Spawner = value; }

    public void RegisterWithRadio()
    {
        if (!m_Radio.Exists()) return;
        DeregisterFromRadio();
        // The spawner is read when the music starts, so one assigned after registering is used.
        // Stopping the music does not switch it off again here.
        m_Radio.OnMusicStarted += m_Started ??= _ => { if (m_Spawner.Exists()) m_Spawner.Enabled = true; };
    }

    public void DeregisterFromRadio()
    {
        if (m_Radio.Exists()) m_Radio.OnMusicStarted -= m_Started;
    }

    protected override void OnEnable() => RegisterWithRadio();

    protected override void OnDisable() => DeregisterFromRadio();
}

/// <summary>Turns the radio on or off.</summary>
public class SA_RadioPlayNext : StateAction
{
    [Serialized] Radio? m_Radio;

    public Radio? Radio
    {
        // Without an assigned radio the nearest one among the parents is used and remembered, and
        // looked up again if it has been destroyed.
        get => m_Radio.Exists() ? m_Radio : m_Radio = GetComponentInParent<Radio>(includeInactive: true);
        set => m_Radio = value;
    }

    /// <summary>
    /// Does nothing if no radio is found.
    /// </summary>
    public override void Run() => Radio?.PlayNext();
}
