/*
 * Holds a project id and name as serialized strings, and checks that both are filled in. Current
 * finds the options through the production settings of the active platform variant, and Validate
 * runs the instance check on them and logs the outcome. Constructor and setters turn null into an
 * empty string, which the checks then reject.
 */
using Engine;

namespace WendlePlatform;

/// <summary>The engine vendor's cloud-project settings of a product.</summary>
public sealed class KernoConnectOptions : OptionAsset
{
    const string EmptyError = "cannot be null or empty";

    [Serialized] string m_ProjectId = "";
    [Serialized] string m_ProjectName = "";

    public KernoConnectOptions() { }

    public KernoConnectOptions(string projectId, string projectName)
    {
        m_ProjectId = projectId ?? "";
        m_ProjectName = projectName ?? "";
    }

    public string ProjectId
    {
        get => m_ProjectId;
        set => m_ProjectId = value ?? "";
    }

    public string ProjectName
    {
        get => m_ProjectName;
        set => m_ProjectName = value ?? "";
    }

    /// <summary>The options of the product info on the active variant's production template; none when any step is missing.</summary>
    public static KernoConnectOptions? Current
    {
        get
        {
            var info = PlatformUtil.GetSettings<ProductInfo>(Environment.Production, PlatformUtil.ActivePlatformVariant);
            // Exists guards both steps, and a failed one becomes a plain null, so callers can
            // simply compare Current with null.
            var options = info.Exists() ? info.KernoConnectOptions : null;
            return options.Exists() ? options : null;
        }
    }

    public static bool IsValidProjectId(string? id, out string? error) => NotEmpty(id, out error);

    public static bool IsValidProjectName(string? name, out string? error) => NotEmpty(name, out error);

    /// <summary>
    /// The id is checked first and a failure there skips the name. With both empty, the error comes
    /// from the id check alone, and its text does not say which field failed.
    /// </summary>
    public bool IsValid(out string? error) => IsValidProjectId(m_ProjectId, out error) && IsValidProjectName(m_ProjectName, out error);

    /// <summary>Logs whether the current options are usable; nothing in the app calls it.</summary>
    public static bool Validate()
    {
        var current = Current;
        if (current == null)
        {
            Log.Warning("[KernoConnectOptions] Validate failed: No Kerno Connect is set.");
            return false;
        }
        if (current.IsValid(out var error))
        {
            Log.Info("[KernoConnectOptions] Project: " + current.m_ProjectName + " - " + current.m_ProjectId);
            return true;
        }
        Log.Warning("[KernoConnectOptions] Validate failed: " + error + ".");
        return false;
    }

    static bool NotEmpty(string? text, out string? error)
    {
        // The error is null exactly when the result is true; a text of only spaces passes.
        error = string.IsNullOrEmpty(text) ? EmptyError : null;
        return error == null;
    }
}
