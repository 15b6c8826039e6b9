/*
 * Declares the console's two skins and a JSON build manifest whose commit and branch come from the
 * git checkout holding this source. Declare takes the source folder recorded at compile time,
 * RepositoryHead.Find climbs from it to the nearest ".git", and Read turns the HEAD found there
 * into a commit and a branch. The files read on the way go to the catalog as the manifest's input
 * files. Without a readable checkout the manifest is still declared, with both values empty.
 */
using System.Runtime.CompilerServices;
using Dwellton.Content.Build;
using Dwellton.Content.Platform;
using Engine;
using WendleDebug;

namespace Dwellton.Content.Debug;

/// <summary>The developer console's built-in resources: its skin and the build manifest its build page shows.</summary>
public static class DevToolsContent
{
    public const string SkinPath = "Assets/Wendle/Debug/Resources/DevUISkin.guiskin";
    public const string StatsSkinPath = "Assets/Wendle/Debug/Resources/WendleDebug/FrameRateStatsWindow.guiskin";
    // Loaded by the resource name "KernoCloudBuildManifest.json".
    public const string ManifestPath = "Assets/Wendle/Debug/Resources/KernoCloudBuildManifest.json.txt";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(SkinPath, _ => DevUISkin.Create());
        c.Asset(StatsSkinPath, _ => DevUISkin.CreateStatsWindowSkin());
        // Looked up once, at declaration; the manifest callback below reuses this result rather
        // than reading git again.
        var repo = RepositoryHead.Find(SourceFolder());
        c.Text(ManifestPath, () => ManifestJson(repo), inputFiles: repo?.InputFiles ?? Array.Empty<string>());
    }

    /// <summary>
    /// Call it without an argument: the compiler then fills in this source file's path as it was on
    /// the compiling machine.
    /// </summary>
    static string SourceFolder([CallerFilePath] string file = "") => Path.GetDirectoryName(file) ?? "";

    /// <summary>The nine manifest keys; what a desktop build cannot know stays empty.</summary>
    public static string ManifestJson(RepositoryHead? repo)
    {
        var manifest = new KernoCloudBuildManifestJson
        {
            scmCommitId = repo?.Commit ?? "",
            scmBranch = repo?.Branch ?? "",
            buildNumber = PlatformContent.Build.ToString(System.Globalization.CultureInfo.InvariantCulture),
            projectId = PlatformContent.AppCode,
            bundleId = "com.wendlewendle.dwellton.desktop",
            kernoVersion = PlatformContent.Version,
        };
        return JsonUtility.ToJson(manifest, indented: true);
    }
}

/// <summary>The commit and branch of a git checkout, read from its HEAD files (no process is started).</summary>
public sealed class RepositoryHead
{
    /// <summary>
    /// Stays empty when the branch has neither a ref file nor a packed entry, as in a repository
    /// without commits.
    /// </summary>
    public string Commit { get; private init; } = "";
    /// <summary>
    /// Empty when HEAD is detached.
    /// </summary>
    public string Branch { get; private init; } = "";
    /// <summary>
    /// HEAD comes first, then whichever of the branch's ref file or "packed-refs" was consulted.
    /// </summary>
    public string[] InputFiles { get; private init; } = Array.Empty<string>();

    /// <summary>The checkout holding <paramref name="folder"/>, or null when there is none or it cannot be read.</summary>
    public static RepositoryHead? Find(string folder)
    {
        try
        {
            // Climbs towards the root, so the nearest ".git" wins.
            for (var dir = new DirectoryInfo(folder); dir != null; dir = dir.Parent)
            {
                var dotGit = Path.Combine(dir.FullName, ".git");
                if (Directory.Exists(dotGit)) return Read(dotGit, dotGit);
                if (File.Exists(dotGit))
                {
                    // A worktree: ".git" names its own git folder, whose "commondir" leads to the shared refs.
                    var line = File.ReadAllText(dotGit).Trim();
                    if (!line.StartsWith("gitdir:", StringComparison.Ordinal)) return null;
                    // Path.Combine drops the first part when the second is rooted, so both
                    // relative and absolute "gitdir:" values work.
                    var gitDir = Path.GetFullPath(Path.Combine(dir.FullName, line["gitdir:".Length..].Trim()));
                    var commonFile = Path.Combine(gitDir, "commondir");
                    // For example, "../.." read in "/repo/.git/worktrees/a" gives "/repo/.git".
                    // Without a "commondir" file the git folder serves as both.
                    var common = File.Exists(commonFile) ? Path.GetFullPath(Path.Combine(gitDir, File.ReadAllText(commonFile).Trim())) : gitDir;
                    return Read(gitDir, common);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return null;
    }

    /// <summary>
    /// HEAD belongs to the single worktree and is read from gitDir, while branch refs are shared
    /// and are read from commonDir.
    /// </summary>
    static RepositoryHead? Read(string gitDir, string commonDir)
    {
        var headFile = Path.Combine(gitDir, "HEAD");
        if (!File.Exists(headFile)) return null;
        var head = File.ReadAllText(headFile).Trim();
        var inputs = new List<string> { headFile };
        // A detached HEAD holds the commit itself, so there is no ref to follow.
        if (!head.StartsWith("ref:", StringComparison.Ordinal))
            return new RepositoryHead { Commit = head, InputFiles = inputs.ToArray() };

        var refName = head["ref:".Length..].Trim();
        // "refs/heads/feature/x" becomes "feature/x"; a ref outside "refs/heads/" keeps its full
        // name.
        var branch = refName.StartsWith("refs/heads/", StringComparison.Ordinal) ? refName["refs/heads/".Length..] : refName;
        string commit = "";
        var refFile = Path.Combine(commonDir, refName.Replace('/', Path.DirectorySeparatorChar));
        var packed = Path.Combine(commonDir, "packed-refs");
        // The loose file must be tried first: git leaves the older packed entry in place when a
        // branch moves on.
        if (File.Exists(refFile))
        {
            commit = File.ReadAllText(refFile).Trim();
            inputs.Add(refFile);
        }
        else if (File.Exists(packed))
        {
            inputs.Add(packed);
            foreach (var line in File.ReadLines(packed))
            {
                // An entry reads "<commit> <ref>". The "#" header never equals the ref name, and
                // "^" lines have no space, so both drop out.
                var parts = line.Split(' ', 2);
                if (parts.Length == 2 && parts[1].Trim() == refName) commit = parts[0];
            }
        }
        return new RepositoryHead { Commit = commit, Branch = branch, InputFiles = inputs.ToArray() };
    }
}
