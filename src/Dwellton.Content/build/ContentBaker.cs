/*
 * Bakes the catalog's declarations in memory first and touches the output folder only when no
 * error was reported. Bake hashes the inputs and stops early if the previous BakeState still fits.
 * Otherwise Make produces the assets in two passes: those that stand alone, which are packed into
 * bundles, then those that need the finished bundle files. References are checked against the
 * declarations on the way. WriteChanged then brings the folder in line with the resulting
 * name-to-bytes map, and the new state is saved last. Problems are gathered in the shared
 * BakeReport, whose Succeeded decides whether each stage may go on.
 */
using System.Buffers;
using System.Diagnostics;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Dwellton.Content.Build;

/// <summary>
/// Turns declarations into files in the program's content folder: the built-in resources
/// ("resources/", a manifest plus one file per asset), one zip per bundle (named as the bundle) and
/// the content index ("content.json": every asset's path, identifier and bundle; every bundle's size, CRC32
/// and MD5). Incremental: when the input hash matches the last bake and its outputs are intact nothing is
/// made; otherwise only files whose bytes changed are written. The same inputs always give the same bytes.
/// </summary>
public static class ContentBaker
{
    public const string IndexFile = "content.json";
    /// <summary>Bumped when the bake's output format changes, so old outputs are redone.</summary>
    const string BakeVersion = "dwellton-bake-3";

    static readonly JsonWriterOptions s_Json = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static BakeReport Bake(ContentCatalog catalog, string outputFolder, BakeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentException.ThrowIfNullOrEmpty(outputFolder);
        options ??= new BakeOptions();
        var clock = Stopwatch.StartNew();
        var report = new BakeReport { AssetCount = catalog.Declarations.Count };
        // Ordinal order by path makes the input hash, the bundle contents and the index
        // independent of the order in which assets were declared.
        var ordered = catalog.Declarations.OrderBy(d => d.Path, StringComparer.Ordinal).ToList();
        report.Bundles = ordered.Where(d => d.Bundle != null).Select(d => d.Bundle!).Distinct().Order(StringComparer.Ordinal).ToArray();

        string inputHash;
        // A declared input file that is missing surfaces here as a FileNotFoundException, which is
        // an IOException, so it ends the bake with a reported error before anything is made.
        try { inputHash = InputHash(ordered, catalog.Files.Keys, options.CodeHash); }
        catch (IOException ex)
        {
            report.Errors.Add(ex.Message);
            return Done(report, clock);
        }
        var previous = BakeState.Read(options.StateFile);
        // Both tests are needed: equal inputs say the result would be the same, and intact outputs
        // say that nobody has changed or removed it since.
        if (previous != null && previous.InputHash == inputHash && previous.OutputsIntact(outputFolder))
        {
            report.UpToDate = true;
            return Done(report, clock);
        }

        var files = Make(catalog, ordered, previous, outputFolder, report, out var bundleEntries);
        // After an error the map may be incomplete, and WriteChanged deletes whatever the map
        // lacks, so a failed bake must not get past this line.
        if (!report.Succeeded) return Done(report, clock);

        WriteChanged(outputFolder, files, report);
        // The state is saved after the outputs. If writing them breaks off, the old state stays,
        // and its hashes no longer match the files already replaced, so the next bake does not
        // take the folder for up to date.
        if (options.StateFile != null)
        {
            var state = new BakeState { InputHash = inputHash };
            foreach (var (name, bytes) in files) state.Outputs[name] = BakeState.HashOf(bytes);
            foreach (var (name, hash) in bundleEntries) state.BundleEntries[name] = hash;
            state.Write(options.StateFile);
        }
        return Done(report, clock);
    }

    static BakeReport Done(BakeReport report, Stopwatch clock)
    {
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>Every input of the bake: its version, the code hash, each declaration and the files it reads.</summary>
    static string InputHash(List<AssetDeclaration> ordered, IEnumerable<string> looseFiles, string codeHash)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string s)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(s));
            // The zero byte ends each string, so that "ab" then "c" hashes differently from "a"
            // then "bc".
            sha.AppendData(new byte[] { 0 });
        }
        Add(BakeVersion);
        Add(codeHash);
        // Only the names of loose files are hashed; their contents come from delegates that run
        // later, in Make. A change in what they produce has to show through the code hash or
        // another input to trigger a new bake.
        foreach (var name in looseFiles) Add($"file {name}");
        foreach (var d in ordered)
        {
            // ToString supplies kind, path, identifier and bundle, so rewording it changes the
            // input hash and causes a rebake.
            Add(d.ToString());
            Add(d.ResourcePath ?? "");
            foreach (var file in d.InputFiles)
            {
                if (!File.Exists(file)) throw new FileNotFoundException($"'{d.Path}' reads '{file}', which does not exist.", file);
                Add(file);
                sha.AppendData(File.ReadAllBytes(file));
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>
    /// Returns the output files by relative path and hands back each bundle's entries hash for the
    /// next state. On errors it may return early with a partial map, so the caller has to check the
    /// report first.
    /// </summary>
    static SortedDictionary<string, byte[]> Make(ContentCatalog catalog, List<AssetDeclaration> ordered, BakeState? previous, string outputFolder,
        BakeReport report, out SortedDictionary<string, string> bundleEntries)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        bundleEntries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using var host = new HeadlessHost(seed: 1, options: new HostOptions { LogToConsole = false, InitializerAssemblies = Array.Empty<System.Reflection.Assembly>() });
        Log.MessageLogged += m =>
        {
            var text = m.Exception != null ? $"{m.Text}\n{m.Exception.StackTrace}" : m.Text;
            // A logged error counts as a bake error even when the producer still returned an
            // asset, so it stops the bake just as an exception does. The lock keeps messages
            // logged from different threads from changing a list at the same time.
            if (m.Level >= LogLevel.Error) lock (report) report.Errors.Add(text);
            else if (m.Level == LogLevel.Warning) lock (report) report.Warnings.Add(text);
        };
        var context = BakeContext.Begin(catalog);
        // Sound as Opus packets and bulk arrays as binary entries, each stored once per bundle.
        using var compact = CompactWriting.Begin();
        try
        {
            var builtIn = new AssetBundleWriter(BuiltInResources.FolderName, compact: true);
            var bundles = new SortedDictionary<string, AssetBundleWriter>(StringComparer.Ordinal);
            // Makes one asset and adds it to its bundle's writer, created on first use, or to the
            // built-in resources when it has no bundle. A failure is recorded and the loop goes
            // on, so one run reports all the assets that fail in that pass. An asset already made
            // because another one needed it comes from the context's cache.
            void MakeInto(AssetDeclaration d)
            {
                EngineObject asset;
                try { asset = context.Make(d.Path); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    report.Errors.Add($"'{d.Path}' could not be made: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                    return;
                }
                var writer = d.Bundle == null ? builtIn : bundles.TryGetValue(d.Bundle, out var w) ? w : bundles[d.Bundle] = new AssetBundleWriter(d.Bundle, compact: true);
                writer.Add(d.Path, asset, d.Id, d.ResourcePath);
            }
            foreach (var d in ordered)
                if (!d.MadeFromBundles) MakeInto(d);
            // Stops before packing, since a bundle lacking a failed asset would be wrong and
            // compressing it a waste.
            if (!report.Succeeded) return files;

            var declared = ordered.ToDictionary(d => d.Path, d => d.Id, StringComparer.Ordinal);
            var baked = new List<BakedBundle>();
            foreach (var (name, writer) in bundles)
            {
                var entries = writer.Files;
                using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                foreach (var (entry, bytes) in entries)
                {
                    CheckReferences($"bundle '{name}': {entry}", bytes, declared, report);
                    sha.AppendData(Encoding.UTF8.GetBytes(entry));
                    // The length marks where an entry's bytes end, so bytes cannot move between an
                    // entry and the name after it without changing the hash.
                    sha.AppendData(BitConverter.GetBytes(bytes.Length));
                    sha.AppendData(bytes);
                }
                var entriesHash = Convert.ToHexStringLower(sha.GetHashAndReset());
                var relative = BundleFile(name);
                bundleEntries[name] = entriesHash;
                // The zip is only redone when its entries changed (compressing is the slow part).
                var existing = Path.Combine(outputFolder, relative);
                // The old zip is reused only if its entries hash is unchanged and the file on disk
                // still has the recorded hash. The second test matters because a zip altered since
                // the last bake would otherwise be kept and its checksums put in the index.
                byte[] zip = previous != null && previous.BundleEntries.GetValueOrDefault(name) == entriesHash && File.Exists(existing)
                    && previous.Outputs.GetValueOrDefault(relative) is { } recorded && BakeState.HashOf(File.ReadAllBytes(existing)) == recorded
                    ? File.ReadAllBytes(existing)
                    : writer.ToZip();
                files[relative] = zip;
                baked.Add(new BakedBundle(name, relative, zip));
            }

            // What describes the bundle files (their checksums) can only be made now, and goes into the built-in resources.
            context.BakedBundles = baked;
            // These producers read context.BakedBundles, which is null during the first pass, so
            // they must run after it is set.
            foreach (var d in ordered)
                if (d.MadeFromBundles) MakeInto(d);
            if (!report.Succeeded) return files;

            // The built-in entries are checked only now because the second pass may have added to
            // them.
            foreach (var (name, bytes) in builtIn.Files) CheckReferences($"{BuiltInResources.FolderName}/{name}", bytes, declared, report);
            foreach (var (name, bytes) in builtIn.FolderFiles) files[$"{BuiltInResources.FolderName}/{name}"] = bytes;
            files[IndexFile] = Index(ordered, baked);
            foreach (var (name, make) in catalog.Files)
            {
                // A bundle is stored under its bare name, so a loose file with the same name would
                // replace the zip in the map.
                if (bundles.ContainsKey(name))
                {
                    report.Errors.Add($"The file '{name}' has the name of a bundle.");
                    continue;
                }
                try { files[name] = make(); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    report.Errors.Add($"The file '{name}' could not be made: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            BakeContext.End();
        }
        return files;
    }

    /// <summary>
    /// A bundle's file, relative to the content folder: the bundle's name itself, where the packed-bundle
    /// loader looks for it (the content folder joined with the name).
    /// </summary>
    public static string BundleFile(string bundleName) => bundleName;

    /// <summary>Every stored asset reference must name a declared asset, with its identifier.</summary>
    static void CheckReferences(string where, byte[] bytes, Dictionary<string, string> declared, BakeReport report)
    {
        // Only entries that start with '{' are searched; other data, such as text or binary, is
        // passed over, as is anything that does not parse as JSON.
        if (bytes.Length == 0 || bytes[0] != (byte)'{') return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException) { return; }
        using (doc) Walk(doc.RootElement);

        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(item);
            if (e.ValueKind != JsonValueKind.Object) return;
            // An object counts as a reference when it has a string "asset" and a "guid", for
            // example {"asset": "Assets/a", "guid": "..."}. The path must be declared and the
            // identifier must match. The walk then continues into its properties, so nested
            // references are found too.
            if (e.TryGetProperty("asset", out var p) && p.ValueKind == JsonValueKind.String && e.TryGetProperty("guid", out var g))
            {
                var path = p.GetString()!;
                if (!declared.TryGetValue(path, out var id)) report.Errors.Add($"{where} refers to '{path}', which is not declared.");
                else if (id != g.GetString()) report.Errors.Add($"{where} refers to '{path}' with the identifier {g.GetString()}, but it is declared as {id}.");
            }
            foreach (var prop in e.EnumerateObject()) Walk(prop.Value);
        }
    }

    static byte[] Index(List<AssetDeclaration> ordered, List<BakedBundle> bundles)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        // The writer is disposed before the buffer is read, because disposing flushes the JSON it
        // still holds.
        using (var w = new Utf8JsonWriter(buffer, s_Json))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteString("resources", $"{BuiltInResources.FolderName}/manifest.json");
            w.WriteStartArray("bundles");
            foreach (var b in bundles)
            {
                var bytes = b.Bytes;
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteString("file", b.File);
                w.WriteNumber("size", bytes.Length);
                // The format x8 pads to eight digits, so a checksum of 0x1a2b is written as
                // "00001a2b".
                w.WriteString("crc32", Crc32.HashToUInt32(bytes).ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("md5", Convert.ToHexStringLower(MD5.HashData(bytes)));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var d in ordered)
            {
                w.WriteStartObject();
                w.WriteString("path", d.Path);
                w.WriteString("id", d.Id);
                w.WriteString("kind", d.Kind);
                if (d.Bundle != null) w.WriteString("bundle", d.Bundle);
                if (d.ResourcePath != null) w.WriteString("resource", d.ResourcePath);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Makes the folder hold exactly the given files: it writes those that differ, then deletes
    /// every other file and any empty folders. Nothing else may be kept there, which is why the
    /// state file belongs outside.
    /// </summary>
    static void WriteChanged(string outputFolder, SortedDictionary<string, byte[]> files, BakeReport report)
    {
        Directory.CreateDirectory(outputFolder);
        foreach (var (relative, bytes) in files)
        {
            var file = Path.Combine(outputFolder, relative);
            if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The bytes go to a temporary file that is then moved over the target, so an
            // interrupted write leaves the old file whole. A leftover .tmp is not in the map and
            // is deleted by the next bake that writes.
            var temp = file + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, true);
            report.Written.Add(relative);
        }
        var keep = new HashSet<string>(files.Keys.Select(k => Path.GetFullPath(Path.Combine(outputFolder, k))), StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(outputFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (keep.Contains(Path.GetFullPath(file))) continue;
            File.Delete(file);
            report.Deleted.Add(Path.GetRelativePath(outputFolder, file).Replace('\\', '/'));
        }
        // A subfolder's path is longer than its parent's, so going from longest to shortest
        // empties "a/b" out of "a" before "a" itself is tested.
        foreach (var dir in Directory.GetDirectories(outputFolder, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
    }
}
