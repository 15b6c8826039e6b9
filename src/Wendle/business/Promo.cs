/*
 * Loads the promoted picture for one tile and reports the outcome through State and two events.
 * Load starts LoadRoutine, which runs ImageStep and then, unless that failed, WebViewStep. Either
 * step records trouble through Fail, and LoadRoutine alone raises OnComplete or OnError at the
 * end. The picture's address comes from the controller's Service, so that must hold its PromoData
 * first. Clear destroys the picture and returns State to Unknown, the one state from which Load
 * starts.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleLayout;

namespace WendleBiz;

/// <summary>
/// The promotion tile: downloads the promoted picture, makes it the sprite of the tile's frame and is then ready
/// to show. Outside input: the picture may be at most 4 MiB and 2048 pixels a side.
/// </summary>
public sealed class Promo : Behaviour
{
    public const int MaxImageBytes = 4 * 1024 * 1024;
    public const int MaxImageSide = 2048;

    Content? m_Content;

    public PromoState State { get; private set; } = PromoState.Unknown;

    public string? Error { get; private set; }

    public Texture2D? Image { get; private set; }

    public Sprite? Sprite { get; private set; }

    public event Action<Promo>? OnComplete;
    public event Action<Promo>? OnError;

    /// <summary>
    /// The child is looked up on first use and kept, and looked up again once the kept one no
    /// longer exists.
    /// </summary>
    public Content? Content => m_Content.Exists() ? m_Content : m_Content = GetComponentInChildren<Content>(true);

    public Button? Button => Content?.Button;

    public string? ImageUrl => Controller.Instance?.Service?.PromoData?.ImageUrl;

    Artboard? m_Artboard;

    // The tile lays out on an artboard the size of the window in points.
    protected override void OnCreate()
    {
        m_Artboard = GetComponentInChildren<Artboard>(true);
        TileArtboard.Fit(m_Artboard);
    }

    protected override void OnUpdate()
    {
        if (TileArtboard.Fit(m_Artboard)) Content?.Relayout();
    }

    public void Load()
    {
        if (State != PromoState.Unknown) return;
        StartRoutine(LoadRoutine());
    }

    public void Clear()
    {
        // Running steps stop first, so that none can store a new picture after the old one is
        // destroyed.
        StopAllRoutines();
        Content?.Clear();
        // The sprite is built on the image, so it goes first.
        if (Sprite != null) DestroyImmediate(Sprite);
        if (Image != null) DestroyImmediate(Image);
        Error = null;
        Image = null;
        Sprite = null;
        State = PromoState.Unknown;
    }

    public void TurnContentOn(bool animated) => Content?.TurnOn(animated);

    public void TurnContentOff(bool animated) => Content?.TurnOff(animated);

    void Fail(string error)
    {
        Error = error;
        State = PromoState.Error;
    }

    IEnumerator LoadRoutine()
    {
        State = PromoState.Loading;
        yield return ImageStep();
        if (State != PromoState.Error) yield return WebViewStep();
        if (State == PromoState.Error) OnError?.Invoke(this);
        else
        {
            State = PromoState.Complete;
            OnComplete?.Invoke(this);
        }
    }

    IEnumerator ImageStep()
    {
        var url = ImageUrl;
        if (string.IsNullOrEmpty(url))
        {
            Fail("Could not download image: no image address");
            yield break;
        }
        using var request = WebRequest.Get(url);
        request.Timeout = BusinessSettings.RequestTimeout;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Fail("Could not download image: " + request.Error);
            yield break;
        }

        Texture2D? texture = null;
        try { texture = ReadTexture(request.Data); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            if (texture != null) DestroyImmediate(texture);
            Image = null;
            Fail("Could not load image into texture: " + ex.Message);
            yield break;
        }
        // Set before the sprite is tried, so that Clear can still find and destroy the texture
        // when Sprite.Create fails.
        Image = texture;

        try { Sprite = Engine.Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(1f, 0f), 1f); }
        catch (ArgumentException ex)
        {
            Sprite = null;
            Fail("Could not create sprite: " + ex.Message);
            yield break;
        }
        var content = Content;
        var renderer = content?.GetComponentInChildren<SpriteRenderer>(true);
        if (renderer != null) renderer.Sprite = Sprite;
        // Content in one of these three states is switched off without animation; in another state
        // it is left as it is.
        if (content != null && content.State is ContentState.Unknown or ContentState.TurnOff or ContentState.Off) TurnContentOff(false);
    }

    static Texture2D ReadTexture(byte[] data)
    {
        // Bytes are counted before anything is decoded: 4 x 1024 x 1024 = 4194304 pass, one more
        // is refused.
        if (data.Length > MaxImageBytes) throw new InvalidDataException($"the image has {data.Length} bytes, more than {MaxImageBytes}");
        if (!Texture2D.TryReadImageSize(data, out int width, out int height))
            throw new InvalidDataException("the data is not an image");
        // The size is read from the data before a texture of that size is allocated. Each side
        // counts alone, so 2048 x 2048 passes and 2049 x 10 does not.
        if (width > MaxImageSide || height > MaxImageSide)
            throw new InvalidDataException($"the image is {width} x {height} pixels, more than {MaxImageSide} a side");
        var texture = new Texture2D(width, height) { Name = "Promo" };
        if (!texture.LoadImage(data))
        {
            // The caller has no reference to this texture yet, so it must be destroyed here before
            // the throw.
            DestroyImmediate(texture);
            throw new InvalidDataException("the image could not be read");
        }
        return texture;
    }

    IEnumerator WebViewStep()
    {
        var native = Controller.Instance?.Native;
        // Without a native bridge there is nothing to wait for, and the load completes with the
        // picture alone.
        if (native == null) yield break;
        native.OnPromoWebViewReadyToShow();
        if (!string.IsNullOrEmpty(native.PromoWebViewError))
        {
            Fail(native.PromoWebViewError);
            yield break;
        }
        while (!native.PromoWebViewReady) yield return null;
    }
}
