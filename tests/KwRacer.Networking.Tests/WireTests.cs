/*
 * Pins down the byte format that peers exchange: packed integers, floats, colours, strings, state
 * deltas and message frames. Expected bytes are written out in full, so a change that writer and
 * reader made together, which a round trip would miss, still fails here. Malformed input must end
 * in NetReadException, and a write that does not fit in NetWriteException. An assembly attribute
 * in this file also stops test collections from running in parallel throughout the assembly.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.NetPeer;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace KwRacer.Networking.Tests;

public class WireTests
{
    private static byte[] Packed(uint value)
    {
        var w = new NetWriter(16);
        w.WritePackedUInt32(value);
        return w.Written.ToArray();
    }

    /// <summary>
    /// The cases sit on both sides of each range limit. Up to 240 the byte is the value itself;
    /// 248, 255 means 240 + 256 * (248 - 241) + 255 = 2287; 249 adds two bytes to 2288. After 250
    /// and 251 come three or four plain bytes, low byte first: 240 + 8 * 256 + 65536 = 67824.
    /// </summary>
    [Theory]
    [InlineData(0u, new byte[] { 0 })]
    [InlineData(240u, new byte[] { 240 })]
    [InlineData(241u, new byte[] { 241, 1 })]
    [InlineData(2287u, new byte[] { 248, 255 })]
    [InlineData(2288u, new byte[] { 249, 0, 0 })]
    [InlineData(67823u, new byte[] { 249, 255, 255 })]
    [InlineData(67824u, new byte[] { 250, 240, 8, 1 })]
    [InlineData(16777215u, new byte[] { 250, 255, 255, 255 })]
    [InlineData(16777216u, new byte[] { 251, 0, 0, 0, 1 })]
    [InlineData(uint.MaxValue, new byte[] { 251, 255, 255, 255, 255 })]
    public void Packed_integers_take_the_form_of_their_range_and_read_back(uint value, byte[] expected)
    {
        Assert.Equal(expected, Packed(value));
        var r = new NetReader(expected);
        Assert.Equal(value, r.ReadPackedUInt32());
        Assert.Equal(0, r.Remaining);
    }

    /// <summary>
    /// Negative numbers have the top bit set, so even -1 takes the full five bytes.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, new byte[] { 251, 0, 0, 0, 128 })]
    [InlineData(-1, new byte[] { 251, 255, 255, 255, 255 })]
    [InlineData(int.MaxValue, new byte[] { 251, 255, 255, 255, 127 })]
    [InlineData(7, new byte[] { 7 })]
    public void Signed_integers_are_packed_as_their_bit_pattern(int value, byte[] expected)
    {
        var w = new NetWriter(16);
        w.WritePackedInt32(value);
        Assert.Equal(expected, w.Written.ToArray());
        var r = new NetReader(expected);
        Assert.Equal(value, r.ReadPackedInt32());
    }

    /// <summary>
    /// The first five cases end before the bytes their prefix calls for. Prefixes 252 and 255 are
    /// refused whatever follows, since 251 already covers 32 bits.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 241 })]
    [InlineData(new byte[] { 249, 0 })]
    [InlineData(new byte[] { 250, 1, 2 })]
    [InlineData(new byte[] { 251, 1, 2, 3 })]
    [InlineData(new byte[] { 252 })]
    [InlineData(new byte[] { 255, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Short_or_impossible_packed_integers_are_malformed(byte[] bytes) =>
        Assert.Throws<NetReadException>(() => new NetReader(bytes).ReadPackedUInt32());

    [Fact]
    public void Floats_colours_and_strings_are_little_endian_counted_and_round_trip()
    {
        var w = new NetWriter(64);
        w.WriteFloat(1f);
        w.WriteColor(new Rgba(0.25f, 0.5f, 0.75f, 1f));
        w.WriteString("Grüß");
        w.WriteString(null);
        byte[] bytes = w.Written.ToArray();
        Assert.Equal(new byte[] { 0, 0, 0x80, 0x3F }, bytes[..4]);
        // The string starts at offset 20, after a 4-byte float and a 16-byte colour. Its prefix
        // counts UTF-8 bytes, not characters: four letters, two of them two bytes long, make 6.
        Assert.Equal(new byte[] { 6, 0 }, bytes[20..22]);
        Assert.Equal(new byte[] { 0, 0 }, bytes[^2..]);
        var r = new NetReader(bytes);
        Assert.Equal(1f, r.ReadFloat());
        Assert.Equal(new Rgba(0.25f, 0.5f, 0.75f, 1f), r.ReadColor());
        Assert.Equal("Grüß", r.ReadString());
        // A null string is written with length 0, so it reads back as an empty one.
        Assert.Equal("", r.ReadString());
        r.ExpectEnd();
    }

    [Fact]
    public void A_string_of_32767_bytes_is_written_and_one_of_32768_is_refused()
    {
        // Large enough for both strings, so the second can fail only on the string limit and not
        // for lack of room.
        var w = new NetWriter(70000);
        w.WriteString(new string('a', 32767));
        Assert.Equal(2 + 32767, w.Position);
        Assert.Equal(32767, new NetReader(w.Written).ReadString().Length);

        var refused = Assert.Throws<NetWriteException>(() => w.WriteString(new string('b', 32768)));
        Assert.Equal("Serialize(string) too long: 32768", refused.Message);
        // The refused string leaves no bytes behind, not even its length prefix.
        Assert.Equal(2 + 32767, w.Position);
    }

    /// <summary>
    /// In turn: a length of 5 with one byte present, a UTF-8 lead byte without its continuation,
    /// and a length of 32768, one above the limit.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 5, 0, (byte)'a' })]
    [InlineData(new byte[] { 2, 0, 0xC3, 0x28 })]
    [InlineData(new byte[] { 0x00, 0x80 })]
    public void Strings_longer_than_the_message_or_not_utf8_are_malformed(byte[] bytes) =>
        Assert.Throws<NetReadException>(() => new NetReader(bytes).ReadString());

    /// <summary>
    /// Two of three bytes are used when the 4-byte float is refused, and the position stays at 2.
    /// </summary>
    [Fact]
    public void Writing_past_the_buffer_is_refused_not_overrun()
    {
        var w = new NetWriter(3);
        w.WriteUInt16(1);
        Assert.Throws<NetWriteException>(() => w.WriteFloat(1f));
        Assert.Equal(2, w.Position);
    }

    [Fact]
    public void A_delta_with_nothing_dirty_is_one_byte_and_reports_no_change()
    {
        var w = new NetWriter(64);
        var player = new TestPlayer();
        Assert.False(player.OnSerialize(w, initialState: false));
        Assert.Equal(new byte[] { 0 }, w.Written.ToArray());
    }

    /// <summary>
    /// Setting score and label marks bits 0 and 2, giving mask 5; bit 1 is clear, so nothing is
    /// written for it. The score 3 follows, then the label as length 1 and its letter.
    /// </summary>
    [Fact]
    public void A_delta_carries_the_mask_and_only_the_marked_variables_in_declaration_order()
    {
        var w = new NetWriter(64);
        var player = new TestPlayer { score = 3, label = "x" };
        Assert.True(player.OnSerialize(w, initialState: false));
        Assert.Equal(new byte[] { 0x5, 3, 1, 0, (byte)'x' }, w.Written.ToArray());
    }

    /// <summary>
    /// The length counts only the body behind the type: five bytes of operation, one of object id
    /// and one of argument make 7.
    /// </summary>
    [Fact]
    public void A_remote_call_message_has_length_type_operation_and_instance_id()
    {
        var w = new NetWriter(64);
        MessageFrame.Start(w, MessageType.Command);
        w.WritePackedUInt32(0x34EA1462);
        w.WritePackedUInt32(7);
        w.WritePackedInt32(3);
        MessageFrame.Finish(w);
        Assert.Equal(new byte[] { 7, 0, 5, 0, 251, 0x62, 0x14, 0xEA, 0x34, 7, 3 }, w.Written.ToArray());
    }

    /// <summary>
    /// The length must match the body exactly, so 3 and 1 both fail for two bytes. Type 99 is not
    /// accepted, and two bytes cannot hold the four-byte header.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 3, 0, 5, 0, 1, 1 })]
    [InlineData(new byte[] { 1, 0, 5, 0, 1, 1 })]
    [InlineData(new byte[] { 0, 0, 99, 0 })]
    [InlineData(new byte[] { 0, 0 })]
    public void A_header_whose_length_or_type_is_wrong_is_malformed(byte[] bytes) =>
        Assert.Throws<NetReadException>(() =>
        {
            var r = new NetReader(bytes);
            MessageFrame.ReadHeader(ref r);
        });
}
