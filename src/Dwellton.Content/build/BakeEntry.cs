using System.Security.Cryptography;
using System.Text;

namespace Dwellton.Content.Build;

/// <summary>What the bake runner calls during the build of this project.</summary>
public static class BakeEntry
{
    /// <summary>
    /// Bakes this assembly's declarations into <paramref name="outputFolder"/>. <paramref name="codeFiles"/>
    /// are the assemblies that make the content; their bytes are part of the input hash. Returns 0 on success.
    /// </summary>
    public static int Run(string outputFolder, string stateFile, string[] codeFiles)
    {
        BakeReport report;
        try
        {
            var catalog = ContentCatalog.FromAssembly(typeof(BakeEntry).Assembly);
            report = ContentBaker.Bake(catalog, outputFolder, new BakeOptions { StateFile = stateFile, CodeHash = CodeHash(codeFiles) });
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IOException)
        {
            Console.Error.WriteLine($"Content bake failed: {ex.Message}");
            return 1;
        }
        foreach (var w in report.Warnings) Console.Out.WriteLine($"Content bake warning: {w}");
        foreach (var e in report.Errors) Console.Error.WriteLine($"Content bake error: {e}");
        Console.Out.WriteLine(report.ToString());
        return report.Succeeded ? 0 : 1;
    }

    static string CodeHash(string[] files)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files.Select(Path.GetFullPath).Distinct().OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(file)));
            sha.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
