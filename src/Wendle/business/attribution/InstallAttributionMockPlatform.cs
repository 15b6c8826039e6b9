namespace WendleBiz;

/// <summary>An attribution platform that answers organic after a second; nothing selects it.</summary>
public sealed class InstallAttributionMockPlatform : IInstallAttributionPlatform
{
    public void Initialize(string apiKey, string appId, InstallAttributionListener listener)
        => CoroutineRunner.DelayForSeconds(1f, () =>
        {
            var found = Engine.EngineObject.FindFirst<InstallAttributionListener>();
            found?.onConversionDataSuccess(InstallAttributionWrapper.EmptyJson);
        });

    public void EnableCoppaCompliance() { }

    public void DisableCoppaCompliance() { }
}
