/*
 * Checks that BundleStream turns a file XORed with its key back into plain bytes, whichever read
 * method is used. The constructor writes a scrambled file that the tests read and compare with the
 * plain array; the archive test replaces its content with a scrambled zip. xUnit creates a new
 * instance for each case, so every case has its own file, which Dispose deletes.
 */
namespace Orvek.Client.Tests.Assets;

public sealed class BundleStreamTests : IDisposable
{
    private readonly string _path = Path.GetTempFileName();
    /// <summary>
    /// The cast wraps at 256, so i = 37 gives 259 and is stored as 3. With 3000 bytes, the
    /// 1024-byte buffer below needs at least three reads.
    /// </summary>
    private readonly byte[] _plain = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// XOR with the same key is its own inverse, so scrambling here is the same operation the
    /// stream applies when reading.
    /// </summary>
    public BundleStreamTests() => File.WriteAllBytes(_path, _plain.Select(b => (byte)(b ^ BundleStream.KEY)).ToArray());

    public void Dispose() => File.Delete(_path);

    /// <summary>
    /// Each name selects a case in the switch below; copy-async has none of its own and runs the
    /// default branch.
    /// </summary>
    public static TheoryData<string> ReadPaths() => ["array", "span", "byte", "async-array", "async-memory", "begin-end", "copy", "copy-async"];

    [Theory]
    [MemberData(nameof(ReadPaths))]
    public async Task Every_read_path_delivers_the_plain_bytes(string path)
    {
        await using var stream = new BundleStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var output = new MemoryStream();
        var buffer = new byte[1024];
        int read;
        switch (path)
        {
            case "array":
                while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
                break;
            case "span":
                while ((read = stream.Read(buffer.AsSpan())) > 0) output.Write(buffer, 0, read);
                break;
            // The end is -1, and 0 is a valid byte (the very first one here), so the loop must
            // test for >= 0.
            case "byte":
                while ((read = stream.ReadByte()) >= 0) output.WriteByte((byte)read);
                break;
            case "async-array":
                while ((read = await stream.ReadAsync(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
                break;
            case "async-memory":
                while ((read = await stream.ReadAsync(buffer.AsMemory())) > 0) output.Write(buffer, 0, read);
                break;
            case "begin-end":
                while ((read = stream.EndRead(stream.BeginRead(buffer, 0, buffer.Length, null, null))) > 0) output.Write(buffer, 0, read);
                break;
            case "copy":
                stream.CopyTo(output);
                break;
            default:
                await stream.CopyToAsync(output);
                break;
        }
        Assert.Equal(_plain, output.ToArray());
    }

    [Fact]
    public void A_read_at_an_offset_changes_only_the_bytes_it_delivers_and_seeking_keeps_plain_positions()
    {
        using var stream = new BundleStream(_path, FileMode.Open);
        // The filler makes any byte touched outside the delivered range visible.
        var buffer = Enumerable.Repeat((byte)0xEE, 200).ToArray();
        stream.Position = 2980;

        // Asks for 50 bytes where only 3000 - 2980 = 20 remain, so decoding must cover 20 bytes
        // and not the requested 50.
        var read = stream.Read(buffer, 100, 50);

        Assert.Equal(20, read);
        Assert.Equal(_plain[2980..], buffer[100..120]);
        Assert.All(buffer[..100].Concat(buffer[120..]), b => Assert.Equal(0xEE, b));
        Assert.Equal(_plain.Length, stream.Length);
    }

    [Fact]
    public void A_scrambled_bundle_opens_as_an_archive_through_the_read_service()
    {
        var zipBytes = new MemoryStream();
        // The archive writes its central directory when disposed, so the bytes may be taken only
        // after this using ends.
        using (var zip = new System.IO.Compression.ZipArchive(zipBytes, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        using (var entry = new StreamWriter(zip.CreateEntry("Assets/AssetsPackage/Js/main.js", System.IO.Compression.CompressionLevel.NoCompression).Open()))
            entry.Write("export const main = 1;");
        File.WriteAllBytes(_path, zipBytes.ToArray().Select(b => (byte)(b ^ BundleStream.KEY)).ToArray());

        // Reading a zip starts from the directory at its end, so this also exercises seeking in
        // the decoded stream.
        using var stream = new GameDecryptionServices().LoadFromStream(new Orvek.Engine.Content.DecryptFileInfo("js", _path));
        using var archive = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Read);
        using var reader = new StreamReader(archive.GetEntry("Assets/AssetsPackage/Js/main.js")!.Open());

        Assert.Equal("export const main = 1;", reader.ReadToEnd());
    }

    [Fact]
    public void Bundle_files_are_opened_for_reading_only()
    {
        Assert.Throws<ArgumentException>(() => new BundleStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read));
        using var stream = new BundleStream(_path, FileMode.Open);
        Assert.False(stream.CanWrite);
        Assert.Throws<NotSupportedException>(() => stream.Write([1], 0, 1));
    }
}
