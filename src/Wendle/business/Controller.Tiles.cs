namespace WendleBiz;

/// <summary>The controller's tiles: filled in by the title's tiles and pages.</summary>
public sealed partial class Controller
{
    void StartTiles() { }

    void SceneDidAppear() { }

    void TilesOff() { }

    void ServiceComplete() { }

    void WebViewClosed() => IsWebViewLoading = false;

    /// <summary>Reloads the promotion when its data is stale or <paramref name="forceReload"/> is set.</summary>
    public void ReloadPromoContent(bool forceReload) { }
}
