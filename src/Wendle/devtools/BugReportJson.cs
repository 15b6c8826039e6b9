/*
 * Defines the records that a bug report exchanges as JSON, in both directions. DevUI.Create
 * gathers the outgoing section: it reads the product and device through the two Default
 * properties, parses the built-in manifest, and copies the console history. ExportUploadResponse
 * is the incoming one, filled by BugReporter from the service's reply. Strings start out empty and
 * the code that fills the outgoing records turns nulls into empty strings. SystemInfo can also
 * print itself as plain text through GetFields.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace WendleDebug.Json;

/// <summary>The console's section of a bug report ("appInfo").</summary>
[SerializedData]
public class DevUI
{
    public ProductInfo productInfo = new();
    /// <summary>
    /// UTC time as text in the pattern yyyy-MM-dd HH:mm:ssZ, the same in every culture.
    /// </summary>
    public string dateTime = "";
    public CloudBuildManifest cloudBuildManifest = new();
    public SystemInfo systemInfo = new();
    public ConsoleMessage[] consoleMessages = Array.Empty<ConsoleMessage>();

    /// <summary>
    /// The section for this console: product, the time now in UTC, the build manifest (fails when the built-in one
    /// does not parse), the device and a copy of the history, oldest first.
    /// </summary>
    public static DevUI Create(WendleDebug.DevUI devUI)
    {
        ArgumentNullException.ThrowIfNull(devUI);
        // In this class the bare name DevUI means this record, so the console class is written
        // with its namespace. A manifest that is absent is no error and gives a blank record. An
        // ArgumentException from parsing one is caught in BugReporter.SendBugReport, which then
        // drops the report.
        var manifest = BuiltInResources.Load<TextAsset>(WendleDebug.DevUI.BuildManifestResourceName);
        // The "u" format appends Z without converting the time, so it has to start from UtcNow.
        // Filled runs straight after parsing so that no null string of the manifest reaches the
        // report.
        return new DevUI
        {
            productInfo = ProductInfo.Default,
            dateTime = DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture),
            cloudBuildManifest = manifest != null ? JsonUtility.FromJson<CloudBuildManifest>(manifest.Text).Filled() : new CloudBuildManifest(),
            systemInfo = SystemInfo.Default,
            consoleMessages = devUI.ConsoleMessagesCopy.Select(m => new ConsoleMessage { message = m.Message ?? "", logType = m.LogType.ToString() }).ToArray(),
        };
    }
}

[SerializedData]
public class ProductInfo
{
    public string productName = "";
    public string platform = "";
    public string bundleIdentifier = "";
    public string applicationVersion = "";

    /// <summary>
    /// Builds a new record on each read, so a caller may change the one it got without affecting
    /// others.
    /// </summary>
    public static ProductInfo Default => new()
    {
        productName = Application.ProductName ?? "",
        platform = Application.Platform.ToString(),
        bundleIdentifier = Application.Identifier ?? "",
        applicationVersion = Application.Version ?? "",
    };
}

/// <summary>The build manifest as the report writes it; its fields in another order than the build page's record.</summary>
[SerializedData]
public class CloudBuildManifest
{
    public string projectId = "";
    public string bundleId = "";
    public string cloudBuildTargetName = "";
    public string buildNumber = "";
    public string buildStartTime = "";
    public string scmBranch = "";
    public string scmCommitId = "";
    public string kernoVersion = "";
    public string xcodeVersion = "";

    /// <summary>
    /// Replaces each string that parsing left null and keeps the rest: a null scmBranch becomes "",
    /// a buildNumber of "12" stays. It changes this record and returns it so the call can be
    /// chained. A string field added to the class needs its own line here.
    /// </summary>
    internal CloudBuildManifest Filled()
    {
        projectId ??= "";
        bundleId ??= "";
        cloudBuildTargetName ??= "";
        buildNumber ??= "";
        buildStartTime ??= "";
        scmBranch ??= "";
        scmCommitId ??= "";
        kernoVersion ??= "";
        xcodeVersion ??= "";
        return this;
    }
}

[SerializedData]
public class ConsoleMessage
{
    public string message = "";
    /// <summary>
    /// The log type's enum name as text, so renaming an enum member changes what the report says.
    /// </summary>
    public string logType = "";
}

/// <summary>
/// The service's reply to an upload, read in BugReporter.ExportAsync to choose the log line.
/// </summary>
[SerializedData]
public class ExportUploadResponse
{
    /// <summary>
    /// Only 1 together with HTTP status 200 is logged as a complete upload. A reply that leaves it
    /// at 0 is logged as a failed request.
    /// </summary>
    public int status;
    /// <summary>
    /// When this is null or empty, the raw reply is logged instead of the title and description.
    /// </summary>
    public string errorTitle = "";
    public string errorDescription = "";
}

/// <summary>The device as the report describes it; what a desktop cannot tell reads 0, false or empty.</summary>
[SerializedData]
public class SystemInfo
{
    public string deviceType = "";
    public string deviceName = "";
    public string deviceModel = "";
    public string deviceUniqueIdentifier = "";
    public string operatingSystem = "";
    /// <summary>
    /// Default does not set this or deviceGeneration, so both stay empty in its records.
    /// </summary>
    public string deviceSystemVersion = "";
    public string deviceGeneration = "";
    public string graphicsDeviceName = "";
    public int graphicsDeviceID;
    public string graphicsDeviceType = "";
    public string graphicsDeviceVendor = "";
    public int graphicsDeviceVendorID;
    public string graphicsDeviceVersion = "";
    public int graphicsMemorySize;
    public bool graphicsMultiThreaded;
    public int graphicsShaderLevel;
    public int supportedRenderTargetCount;
    public bool supports2DArrayTextures;
    public bool supports3DTextures;
    public bool supportsAccelerometer;
    public bool supportsAudio;
    public bool supportsComputeShaders;
    public bool supportsGyroscope;
    /// <summary>
    /// Starts as true, as does supportsRenderToCubemap. Default sets neither, so its records claim
    /// both, while the other flags it leaves out read false.
    /// </summary>
    public bool supportsImageEffects = true;
    public bool supportsInstancing;
    public bool supportsLocationService;
    public bool supportsMotionVectors;
    public bool supportsRawShadowDepthSampling;
    public bool supportsRenderToCubemap = true;
    public bool supportsSparseTextures;
    public bool supportsVibration;

    /// <summary>The engine's device information; the identifier is the engine's random one for this install.</summary>
    public static SystemInfo Default => new()
    {
        deviceType = DeviceInfo.DeviceType.ToString(),
        deviceName = DeviceInfo.DeviceName ?? "",
        deviceModel = DeviceInfo.DeviceModel ?? "",
        deviceUniqueIdentifier = DeviceInfo.DeviceUniqueIdentifier ?? "",
        operatingSystem = DeviceInfo.OperatingSystem ?? "",
        graphicsDeviceName = DeviceInfo.GraphicsDeviceName ?? "",
        graphicsDeviceVendor = DeviceInfo.GraphicsDeviceVendor ?? "",
        graphicsDeviceVersion = DeviceInfo.GraphicsDeviceVersion ?? "",
        graphicsMemorySize = DeviceInfo.GraphicsMemorySize,
        supportsAccelerometer = DeviceInfo.SupportsAccelerometer,
        supportsGyroscope = DeviceInfo.SupportsGyroscope,
        supportsLocationService = DeviceInfo.SupportsLocationService,
        supportsVibration = DeviceInfo.SupportsVibration,
    };

    /// <summary>"System Info:", then each field as a name line and a tabbed value line.</summary>
    public string GetFields()
    {
        // Each entry begins with a line break, which leaves one blank line between this heading
        // and the first field.
        var sb = new StringBuilder("System Info:\n");
        // Reflection picks up the public instance fields, so a new field is printed without a
        // change here, and the static Default property is not. A graphicsMemorySize of 2048 prints
        // its name with a colon, then 2048 on a tabbed line; flags print as True or False.
        foreach (var field in typeof(SystemInfo).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            sb.Append(CultureInfo.InvariantCulture, $"\n{field.Name}:\n\t{Convert.ToString(field.GetValue(this), CultureInfo.InvariantCulture)}");
        return sb.ToString();
    }
}
