namespace Engine;

/// <summary>Clears content and storage state when a host starts or is disposed, and hooks them into the new host.</summary>
internal static class ContentStatics
{
    public static void Reset()
    {
        AssetAuthoring.Reset();
        BuiltInResources.Reset();
        AssetBundle.ForgetAll();
        Preferences.Reset();
        // The scene manager and application were just reset: register again.
        SceneManager.AddSource(ContentResolver.SceneSource);
        SceneManager.UnusedAssetsRequested += static () => UnusedAssets.Release();
        Application.Quitting += Preferences.SaveIfChanged;
    }
}
