using System.Globalization;
using System.Numerics;
using Engine;

namespace WendleTouch;

/// <summary>One finger, or the mouse (identifier −1), tracked by the dispatcher from its first frame to its end.</summary>
public class Touch : ITouch
{
    public const int MouseIdentifier = -1;

    /// <summary>Tap limits; both comparisons are strict.</summary>
    public const float TapMaxInches = 0.25f;
    public const float TapMaxSeconds = 0.333f;

    /// <summary>Pixels per inch are never taken below this.</summary>
    public const float MinimumDpi = 72f;

    static Func<float> s_ReadDensity = DefaultDensity;

    Vector2 m_Position;

    /// <summary>Set when the dispatcher cancelled the touch because touch input was turned off; it is never dispatched again.</summary>
    internal bool m_Revoked;

    // Something may still hold this record after its touch is over, so it is never handed out for a later touch.
    internal bool m_Kept;

    static Touch() => EngineHost.RegisterStaticReset(static () => s_ReadDensity = DefaultDensity);

    public Touch()
    {
        Timestamp = Clock.Time;
    }

    /// <summary>The greatest distance from <see cref="InitialPosition"/> reached so far, not the path length.</summary>
    public float DistanceMovedInPixels { get; set; }

    /// <summary>Some binding took the touch, or an unbound observer claimed it.</summary>
    public bool HasEverBeenBound { get; set; }

    /// <summary>The engine's finger identifier; −1 for the mouse.</summary>
    public int Identifier { get; set; }

    public Vector2 InitialPosition { get; set; }

    /// <summary>A binding holds the touch now.</summary>
    public bool IsBound { get; set; }

    public bool IsInitialized { get; set; }

    public TouchPhase Phase { get; set; } = TouchPhase.Began;

    public Vector2 PreviousPosition { get; set; }

    /// <summary>Game-clock seconds when the record was made.</summary>
    public float Timestamp { get; set; }

    /// <summary>Pixels per second over the last frame.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>
    /// Screen pixels, always inside the screen: a value outside is clamped. The first value set becomes the
    /// initial and previous position as well.
    /// </summary>
    public Vector2 Position
    {
        get => m_Position;
        set
        {
            var v = new Vector2(Math.Clamp(value.X, 0f, Screen.Width), Math.Clamp(value.Y, 0f, Screen.Height));
            if (!IsInitialized)
            {
                InitialPosition = v;
                PreviousPosition = v;
                m_Position = v;
                DistanceMovedInPixels = 0f;
                IsInitialized = true;
                return;
            }
            PreviousPosition = m_Position;
            m_Position = v;
            DistanceMovedInPixels = MathF.Max(DistanceMovedInPixels, Vector2.Distance(v, InitialPosition));
        }
    }

    public float Duration => MathF.Max(Clock.Time - Timestamp, 0f);

    /// <summary>
    /// The dispatcher hands records of ended touches to later touches; code that holds on to a record past its
    /// touch's end (a routine watching it, say) calls this so the record stays as it ended.
    /// </summary>
    public void Keep() => m_Kept = true;

    /// <summary>Makes an ended touch's record as a new one.</summary>
    internal void Renew()
    {
        m_Position = Vector2.Zero;
        m_Revoked = false;
        m_Kept = false;
        DistanceMovedInPixels = 0f;
        HasEverBeenBound = false;
        Identifier = 0;
        InitialPosition = Vector2.Zero;
        IsBound = false;
        IsInitialized = false;
        Phase = TouchPhase.Began;
        PreviousPosition = Vector2.Zero;
        Timestamp = Clock.Time;
        Velocity = Vector2.Zero;
    }

    /// <summary>The pixel distance over max(dpi, 72); −1 (with an error logged) when a device reports no density.</summary>
    public float DistanceMovedInInches
    {
        get
        {
            float dpi = s_ReadDensity();
            if (dpi == 0f && !Application.IsEditor)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid dpi: {0}", dpi));
                return -1f;
            }
            return DistanceMovedInPixels / MathF.Max(dpi, MinimumDpi);
        }
    }

    public bool IsTap => DistanceMovedInInches < TapMaxInches && Duration < TapMaxSeconds;

    public float MaxDistanceFromInitialPosition => DistanceMovedInPixels;

    public bool IsBegan => Phase == TouchPhase.Began;
    public bool IsMoved => Phase == TouchPhase.Moved;
    public bool IsStationary => Phase == TouchPhase.Stationary;
    public bool IsEnded => Phase == TouchPhase.Ended;
    public bool IsCancelled => Phase == TouchPhase.Cancelled;
    public bool IsBeganOrMoved => Phase is TouchPhase.Began or TouchPhase.Moved;
    public bool IsMovedOrStationary => Phase is TouchPhase.Moved or TouchPhase.Stationary;
    public bool IsCancelledOrEnded => Phase is TouchPhase.Ended or TouchPhase.Cancelled;

    /// <summary>Lets tests stand in for a device that reports a density of 0 (the engine's screen never does).</summary>
    internal static Func<float> ReadDensity
    {
        get => s_ReadDensity;
        set => s_ReadDensity = value ?? DefaultDensity;
    }

    static float DefaultDensity() => Screen.Dpi;

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"Touch {Identifier} {Phase} ({m_Position.X:F1}, {m_Position.Y:F1})");
}
