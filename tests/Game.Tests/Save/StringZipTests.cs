/*
 * Pins the packed text format of StringZip: UTF-8 text is gzipped and then written as Base64, and
 * unpacking undoes the two steps in reverse. Each step fails with its own exception,
 * FormatException for the Base64 and InvalidDataException for the gzip data.
 */
using System.IO.Compression;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Tests.Save;

public sealed class StringZipTests
{
    public static TheoryData<string> Texts => new()
    {
        "hello",
        "Lanternfall — 灯陨 · Тьма 15 · ünïcödé · 🎮🏮",
        "{\"points\":1200,\"AssetsUnlocks\":[101,201,202],\"LsatUseGun\":201}",
        string.Concat(Enumerable.Range(0, 5000).Select(i => (char)('a' + i * 7 % 26))) + "夜",
        "line one\r\nline two\n\0 after a null",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Packing_then_unpacking_gives_the_same_text(string text)
    {
        string packed = StringZip.GetStringByDataset(text);
        // Every gzip stream using deflate starts with the same three bytes, which Base64 turns
        // into H4sI; the padding keeps the length a multiple of four.
        Assert.Matches("^H4sI[A-Za-z0-9+/]*={0,2}$", packed);
        Assert.Equal(0, packed.Length % 4);
        Assert.Equal(text, StringZip.GetDatasetByString(packed));
    }

    [Fact]
    public void Empty_input_gives_empty_output_both_ways()
    {
        Assert.Equal("", StringZip.GetStringByDataset(""));
        Assert.Equal("", StringZip.GetDatasetByString(""));
        // Null is accepted and treated like empty text, so callers get "" and not an exception.
        Assert.Equal("", StringZip.GetStringByDataset(null));
        Assert.Equal("", StringZip.GetDatasetByString(null));
        Assert.Empty(StringZip.Compress(Array.Empty<byte>()));
        Assert.Empty(StringZip.Decompress(Array.Empty<byte>()));
    }

    [Fact]
    public void Unpacks_standard_gzip_written_elsewhere()
    {
        // gzip of the UTF-8 text, written by another gzip implementation (mtime 0, maximum compression flag).
        Assert.Equal("Lanternfall — 灯陨", StringZip.GetDatasetByString("H4sIAAAAAAAC//NJzCtJLcpLS8zJUXjUMEXheeP6lzNXAADdcYpFFgAAAA=="));
    }

    [Fact]
    public void Unpacking_larger_than_one_chunk_reads_to_the_end()
    {
        // The cast wraps at 256, so i = 9 gives 279 - 256 = 23.
        var bytes = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 31)).ToArray();
        Assert.Equal(bytes, StringZip.Decompress(StringZip.Compress(bytes)));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("H4sI*")]
    public void Invalid_base64_raises(string packed) => Assert.Throws<FormatException>(() => StringZip.GetDatasetByString(packed));

    /// <summary>
    /// Both are valid Base64. The second even starts with H4sI, so checking the signature alone
    /// would not reject it.
    /// </summary>
    [Theory]
    [InlineData("aGVsbG8gd29ybGQ=")]
    [InlineData("H4sIAAAAAAAC//////////8=")]
    public void Data_that_is_not_gzip_raises(string packed) => Assert.Throws<InvalidDataException>(() => StringZip.GetDatasetByString(packed));
}
