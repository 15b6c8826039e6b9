using Engine;

namespace WendleBiz;

/// <summary>The parents' tile: it has nothing to load, so it is ready as soon as it is asked.</summary>
public sealed class Parents : Behaviour
{
    Content? m_Content;

    public ParentsState State { get; private set; } = ParentsState.Unknown;

    public string? Error { get; private set; }

    public event Action<Parents>? OnComplete;
    public event Action<Parents>? OnError;

    public Content? Content => m_Content.Exists() ? m_Content : m_Content = GetComponentInChildren<Content>(true);

    public Button? Button => Content?.Button;

    WendleLayout.Artboard? m_Artboard;

    // The tile lays out on an artboard the size of the window in points, as the promotion tile does.
    protected override void OnCreate()
    {
        m_Artboard = GetComponentInChildren<WendleLayout.Artboard>(true);
        TileArtboard.Fit(m_Artboard);
    }

    protected override void OnUpdate()
    {
        if (TileArtboard.Fit(m_Artboard)) Content?.Relayout();
    }

    public void Load()
    {
        if (State != ParentsState.Unknown) return;
        State = ParentsState.Complete;
        OnComplete?.Invoke(this);
    }

    public void Clear()
    {
        StopAllRoutines();
        Content?.Clear();
        Error = null;
        State = ParentsState.Unknown;
    }

    public void TurnContentOn(bool animated) => Content?.TurnOn(animated);

    public void TurnContentOff(bool animated) => Content?.TurnOff(animated);

    public void FireError() => OnError?.Invoke(this);
}
