/*
 * Pins down the bit text format: the header 0101, then sixteen binary digits for each UTF-16 code
 * unit. Round trips check both directions, one exact string fixes byte and bit order, and the
 * remaining tests cover buffer reuse, recognition and trailing data.
 */
using System.Text;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Tests.Save;

public sealed class BitTextTests
{
    /// <summary>
    /// The lantern outside the basic plane is a surrogate pair, so it counts as two units and takes
    /// 32 digits.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "{}",
        "{\"points\":1200,\"LsatUseGun\":206,\"DeviceId\":\"a1\"}",
        "Ünïcødé 灯 and a pair 🏮 outside the basic plane",
        new string('x', 30_000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Encoding_is_the_header_then_sixteen_digits_per_code_unit_and_decodes_back(string json)
    {
        string encoded = BitText.Encode(json);

        Assert.Equal(4 + 16 * json.Length, encoded.Length);
        Assert.StartsWith("0101", encoded);
        Assert.All(encoded, c => Assert.True(c is '0' or '1'));
        Assert.Equal(json, BitText.Decode(encoded));
    }

    [Fact]
    public void Digits_are_the_utf16_little_endian_bytes_most_significant_bit_first()
    {
        // 'A' = 0x0041 → bytes 41 00; '灯' = 0x706F → bytes 6F 70.
        Assert.Equal("0101" + "01000001" + "00000000" + "01101111" + "01110000", BitText.Encode("A灯"));
    }

    [Fact]
    public void The_reused_buffers_never_leak_an_earlier_longer_text()
    {
        string longText = new string('€', 5000);
        Assert.Equal(longText, BitText.Decode(BitText.Encode(longText)));
        Assert.Equal("{\"a\":1}", BitText.Decode(BitText.Encode("{\"a\":1}")));
        // The 5000-character text before it needed 80,004 digits; the span must be cut to the 36
        // of this one.
        var span = BitText.EncodeToBuffer("ab");
        Assert.Equal(4 + 32, span.Length);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    [InlineData(400, true)]
    public void Bit_text_needs_at_least_101_leading_digits(int length, bool expected)
    {
        var text = new StringBuilder();
        for (int i = 0; i < length; i++) text.Append(i % 3 == 0 ? '1' : '0');
        Assert.Equal(expected, BitText.IsBitText(text.ToString()));
        // The stray digit lands at index 50, inside the leading 101, so even the 400-digit text is
        // refused.
        Assert.False(BitText.IsBitText(text.ToString().Insert(Math.Min(50, length), "2")));
    }

    [Fact]
    public void Decoding_reads_the_first_run_of_whole_groups_and_ignores_what_follows()
    {
        string encoded = BitText.Encode("{\"points\":5}");
        Assert.Equal("{\"points\":5}", BitText.Decode(encoded + "\r\n"));
        // Four digits cannot fill a group of sixteen, so they are dropped.
        Assert.Equal("{\"points\":5}", BitText.Decode(encoded + "0101"));
        // Here a whole group follows, but the line break has already ended the run.
        Assert.Equal("{\"points\":5}", BitText.Decode(encoded + "\n0101010101010101"));
    }
}
