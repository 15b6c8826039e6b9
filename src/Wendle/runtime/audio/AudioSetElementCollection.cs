using Engine;

namespace WendleAudio;

/// <summary>The elements on one object; each request plays one of them, in turn or at random.</summary>
public class AudioSetElementCollection : Behaviour
{
    public enum Modes
    {
        Cycle = 0,
        RandomOnEnable = 1,
        RandomOnPlay = 2,
    }

    AudioSetElement[]? m_Elements;

    [field: Serialized] public Modes Mode { get; set; }

    /// <summary>Index of the current element; a random one is drawn whenever the collection is enabled.</summary>
    [field: Serialized] public int ElementIndex { get; set; }

    /// <summary>Every element on the collection's object, in component order; taken on first use and kept.</summary>
    public IReadOnlyList<AudioSetElement> Elements => m_Elements ??= SceneObject.GetComponents<AudioSetElement>();

    public AudioSetElement? CurrentElement
    {
        get
        {
            var elements = Elements;
            return (uint)ElementIndex < (uint)elements.Count ? elements[ElementIndex] : null;
        }
    }

    /// <summary>Advances to the next element, wrapping round, and gives it.</summary>
    public AudioSetElement? NextElement
    {
        get
        {
            int count = Elements.Count;
            if (count == 0) return null;
            ElementIndex = (int)(((long)ElementIndex + 1) % count);
            if (ElementIndex < 0) ElementIndex += count;
            return CurrentElement;
        }
    }

    /// <summary>Draws a new current element at random and gives it.</summary>
    public AudioSetElement? RandomElement
    {
        get
        {
            ElementIndex = RandomElementIndex;
            return CurrentElement;
        }
    }

    public int RandomElementIndex => RandomSource.Range(0, Elements.Count);

    /// <summary>The element the next play uses, after the mode: a new draw, the one drawn when enabled, or the next in turn.</summary>
    public AudioSetElement? ElementToPlay => Mode switch
    {
        Modes.RandomOnPlay => RandomElement,
        Modes.RandomOnEnable => CurrentElement,
        _ => NextElement,
    };

    public bool IsPlaying
    {
        get
        {
            // By index: a foreach over the list interface boxes an enumerator on every call.
            var elements = Elements;
            for (int i = 0; i < elements.Count; i++)
                if (elements[i].Exists() && elements[i].IsPlaying) return true;
            return false;
        }
    }

    public AudioPlayer? Play() => ElementToPlay?.Play();

    public AudioPlayer? FadeIn(float duration) => ElementToPlay?.FadeIn(duration);

    /// <summary>Fades the current element only, even while others still play.</summary>
    public void FadeOut(float duration) => CurrentElement?.FadeOut(duration);

    public void Stop()
    {
        var elements = Elements;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].Exists()) elements[i].Stop();
    }

    /// <summary><see cref="Play"/> without a result, for authored events.</summary>
    public void PlayCallback() => Play();

    /// <summary><see cref="FadeIn"/> without a result, for authored events.</summary>
    public void FadeInCallback(float duration) => FadeIn(duration);

    /// <summary>
    /// An element was added after the list was taken (objects built in code get their components one at a
    /// time): take the list again, and redraw while enabled as the enabling draw would have.
    /// </summary>
    internal void ElementJoined()
    {
        m_Elements = null;
        if (IsActiveAndEnabled) ElementIndex = RandomElementIndex;
    }

    protected override void OnEnable() => ElementIndex = RandomElementIndex;
}
