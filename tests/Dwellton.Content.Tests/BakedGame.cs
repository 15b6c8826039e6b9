using Engine;

namespace Dwellton.Content.Tests;

/// <summary>A headless host over the baked content, with the errors logged while it runs kept for the test to check.</summary>
public abstract class BakedGame : IDisposable
{
    // The app's load-time initialisers run as in the program: the navigator, the console, the downloader.
    protected readonly HeadlessHost m_Host;
    protected readonly LogWatch m_Errors;

    protected BakedGame(int seed = 1)
    {
        m_Host = new HeadlessHost(seed: seed, options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Errors = new(LogLevel.Error);
    }

    readonly List<AssetBundle> m_Bundles = new();

    /// <summary>The game's resource bundle, once <see cref="LoadGameBundles"/> has run.</summary>
    protected AssetBundle ResourceBundle => m_Bundles[0];

    /// <summary>Opens the game's bundles, as the title does in play, for a test that starts a room straight away.</summary>
    protected void LoadGameBundles()
    {
        foreach (var name in new[] { "dwellton", "dwellton-scenes" })
            m_Bundles.Add(AssetBundle.LoadFromFile(Path.Combine(Application.StreamingAssetsPath, name)) ?? throw new InvalidOperationException($"no bundle {name}"));
    }

    // The bundles go with the test: a later test that enters through the title opens them itself.
    public void Dispose()
    {
        m_Host.Dispose();
        foreach (var b in m_Bundles) b.Unload(true);
    }

    protected void AssertNoErrors()
    {
        m_Errors.AssertNone();
    }
}
