/*
 * Builds small bundles, falsifies their sizes or lowers the limits, and checks that loading
 * reports an error instead of throwing, hanging or allocating what was claimed. Bundle makes a
 * valid zip with a single text asset, and Declare then changes the size recorded for one entry.
 * Synchronous failures are read through LastError, and asynchronous ones after StepUntilDone has
 * driven the operation to its end. A forged manifest costs the whole bundle, while a forged asset
 * costs only that asset.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Engine.Tests.Bundles;

/// <summary>
/// Small forged bundles: sizes declared in the zip directory are checked before anything is allocated, an entry
/// that inflates to more than it declares fails its checksum, and every failure is a logged error with a null or
/// failed result, never an exception or a load that never finishes.
/// </summary>
public class UntrustedBundleTests : ContentTest
{
    const string NotesPath = "Assets/Test/Notes.txt";
    const string ManifestEntry = "manifest.json";

    static byte[] Bundle(string name, string notes)
    {
        var w = new AssetBundleWriter(name);
        w.Add(NotesPath, new TextAsset(notes));
        return w.ToZip();
    }

    /// <summary>
    /// An asset's entry is named after an id computed from its path, so the name is derived here
    /// the same way rather than written out.
    /// </summary>
    static string NotesEntry => "assets/" + AssetIdentity.IdFromPath(NotesPath) + ".txt";

    /// <summary>Rewrites the uncompressed size the zip records for one entry, in its local header and the central directory.</summary>
    static byte[] Declare(byte[] zip, string entry, uint size)
    {
        // Works on a copy and scans each byte position for a header signature followed by the
        // entry's name at that header's name offset. Asking for both keeps the patch off other
        // entries and off signature bytes that happen to occur in compressed data.
        var bytes = (byte[])zip.Clone();
        var name = Encoding.UTF8.GetBytes(entry);
        int patched = 0;
        // The bounds test comes first so that the slice cannot run past the end. A match also
        // proves that the size field, which lies before the name, is inside the array.
        bool NameAt(int at) => at + name.Length <= bytes.Length && bytes.AsSpan(at, name.Length).SequenceEqual(name);
        for (int i = 0; i + 4 <= bytes.Length; i++)
        {
            uint signature = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i));
            // In a local header the uncompressed size is at offset 22 and the name at 30; in the
            // central directory they are at 24 and 46.
            if (signature == 0x04034b50 && NameAt(i + 30))
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 22), size);
                patched++;
            }
            else if (signature == 0x02014b50 && NameAt(i + 46))
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 24), size);
                patched++;
            }
        }
        // One local header and one directory record must have been changed. A misspelt entry name
        // gives 0 and fails here, before it can pass for a tested forgery.
        Assert.Equal(2, patched);
        return bytes;
    }

    string? LastError => Errors.Select(m => m.Text).LastOrDefault();

    /// <summary>
    /// Each row gives the forged part, the entry, the declared size and a piece of the expected
    /// message. The entry "notes" is a placeholder for NotesEntry. The notes really hold 2,000,000
    /// bytes, so 1000 claims too little and 3,000,000 too much.
    /// </summary>
    public static TheoryData<string, string, uint, string> ForgedSizes => new()
    {
        // A 2 GiB claim in a small file: refused before the allocation.
        { "manifest", ManifestEntry, 0x7FFFFF00u, "declares 2147483392 bytes, more than the 268435456 an entry may have" },
        // Past what an array can hold: used to escape as an overflow.
        { "manifest", ManifestEntry, 0xFFFFFFF0u, "declares 4294967280 bytes" },
        { "asset", "notes", 0x7FFFFF00u, "declares 2147483392 bytes" },
        { "asset", "notes", 0xFFFFFFF0u, "declares 4294967280 bytes" },
        // The entry holds more than it claims (a deflate bomb's trick): the stream stops early, the checksum tells.
        { "asset", "notes", 1000u, "does not match its checksum" },
        // It claims more than it holds.
        { "asset", "notes", 3_000_000u, "ends before its declared 3000000 bytes" },
    };

    [Theory]
    [MemberData(nameof(ForgedSizes))]
    public void A_forged_entry_size_is_an_error_with_bounded_memory_and_no_exception(string where, string entry, uint declared, string error)
    {
        var zip = Declare(Bundle("forged", new string('z', 2_000_000)), entry == "notes" ? NotesEntry : entry, declared);
        // Taken after the zip is built, so the large test text is not counted. The counter covers
        // only the current thread, which suits the synchronous loads that follow.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bundle = AssetBundle.LoadFromMemory(zip, "forged");
        if (where == "manifest")
        {
            Assert.Null(bundle);
        }
        else
        {
            Assert.NotNull(bundle);
            Assert.Null(bundle!.LoadAsset<TextAsset>(NotesPath));
        }
        // The bound is 64 MiB, or 67,108,864 bytes: ample for the real 2 MB of notes and far below
        // the smallest of the huge claims.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, "The forged size was allocated.");
        Assert.Contains(error, LastError);
        bundle?.Unload(true);
    }

    /// <summary>
    /// The error arrives in different places: a failed bundle load carries it in the operation's
    /// Error, while a failed asset load gives a null Asset and writes to the log. StepUntilDone
    /// fails the test if either one never finishes.
    /// </summary>
    [Fact]
    public void Asynchronous_loads_of_forged_bundles_finish_with_their_error()
    {
        var file = Path.Combine(Temp, "forged.bundle");
        File.WriteAllBytes(file, Declare(Bundle("forged", "milk"), ManifestEntry, 0xFFFFFFF0u));
        var load = AssetBundle.LoadFromFileAsync(file);
        StepUntilDone(load);
        Assert.Null(load.Bundle);
        Assert.Contains("declares 4294967280 bytes", load.Error);

        var bundle = AssetBundle.LoadFromMemory(Declare(Bundle("lying", "milk"), NotesEntry, 0xFFFFFFF0u), "lying")!;
        var asset = bundle.LoadAssetAsync<TextAsset>(NotesPath);
        StepUntilDone(asset);
        Assert.Null(asset.Asset);
        Assert.Contains("declares 4294967280 bytes", LastError);
    }

    [Fact]
    public void A_bundle_may_give_no_more_than_its_running_total_and_a_good_one_still_loads()
    {
        var good = AssetBundle.LoadFromMemory(Bundle("good", "remember the milk"), "good")!;
        Assert.Equal("remember the milk", good.LoadAsset<TextAsset>(NotesPath)!.Text);
        Assert.Empty(Errors);

        // The limit applies to the sum of what one bundle unpacks. A's 3000 bytes fit under 5000,
        // but B's further 3000 do not. Runs of one letter compress to very little, so it is the
        // unpacked size that reaches the limit.
        BundleLimits.MaxBundleBytes = 5000;
        var w = new AssetBundleWriter("two");
        w.Add("Assets/Test/A.txt", new TextAsset(new string('a', 3000)));
        w.Add("Assets/Test/B.txt", new TextAsset(new string('b', 3000)));
        var two = AssetBundle.LoadFromMemory(w.ToZip(), "two")!;
        Assert.NotNull(two.LoadAsset<TextAsset>("Assets/Test/A.txt"));
        Assert.Null(two.LoadAsset<TextAsset>("Assets/Test/B.txt"));
        Assert.Contains("past the 5000 bytes a bundle may give", LastError);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bundle_file_larger_than_a_bundle_may_be_is_refused_before_it_is_read(bool async)
    {
        BundleLimits.MaxBundleBytes = 10_000;
        var file = Path.Combine(Temp, "big.bundle");
        // SetLength gives the file its size without any zip content. The expected message speaks
        // of size and not of a broken archive, which shows that the length is checked before the
        // content is parsed.
        using (var f = File.Create(file)) f.SetLength(20_000);
        string expected = $"Asset bundle '{file}' could not be loaded: the file has 20000 bytes, more than the 10000 a bundle may have";
        if (async)
        {
            var op = AssetBundle.LoadFromFileAsync(file);
            StepUntilDone(op);
            Assert.Equal((null, expected), (op.Bundle, op.Error));
        }
        else
        {
            Assert.Null(AssetBundle.LoadFromFile(file));
            Assert.Equal(expected, LastError);
        }
    }

    /// <summary>
    /// The exception thrown by the job must reach the completion callback as text, made of the type
    /// name and the message, and must not escape from Host.Step.
    /// </summary>
    [Fact]
    public void A_loader_job_that_throws_still_finishes_its_operation()
    {
        string? failed = null;
        ContentLoader.Add(() => throw new InvalidDataException("bad bytes"), e => failed = e);
        Host.Step();
        Assert.Equal("InvalidDataException: bad bytes", failed);
    }
}
