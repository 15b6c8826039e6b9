using Engine;

namespace StandaloneProject;

/// <summary>Settings for the build tools only (one per object); nothing in the running app reads them.</summary>
public sealed class PipelineBuildOptions : Behaviour
{
    [Serialized] string m_AppCenterName = "";
    [Serialized] string m_ProvisioningProfileName = "";
    [Serialized] bool m_UseGooglePlayUploadKey = true;

    public string AppCenterName => m_AppCenterName;
    public string ProvisioningProfileName => m_ProvisioningProfileName;
    public bool UseGooglePlayUploadKey => m_UseGooglePlayUploadKey;
}
