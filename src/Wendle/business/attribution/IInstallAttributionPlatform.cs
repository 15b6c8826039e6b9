/*
 * Contract through which the wrapper starts attribution and switches user anonymising.
 */
namespace WendleBiz;

public interface IInstallAttributionPlatform
{
    void Initialize(string apiKey, string appId, InstallAttributionListener listener);

    void EnableCoppaCompliance();

    void DisableCoppaCompliance();
}
