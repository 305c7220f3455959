/*
 * Checks the tag lists against the constants and the readers that depend on them. Constants
 * collects the declared tags by reflection, so a constant left out of All fails without a list to
 * keep up here. Another test sends a message with nothing but a tag through each side's reader, to
 * show that every listed tag has a message type and that the other side's tags are refused.
 */
using System.Reflection;

namespace Tarvelo.Wire.Tests;

public class TagTests
{
    public static TheoryData<Type> TagClasses => new() { typeof(InboundTag), typeof(OutboundTag) };

    [Theory]
    [MemberData(nameof(TagClasses))]
    public void Every_tag_constant_is_known_and_listed_once(Type tags)
    {
        var constants = Constants(tags);
        // All and IsKnown are found by name on both classes and called without an instance, so
        // renaming either breaks this test only at run time.
        var all = (IReadOnlyList<string>)tags.GetProperty("All")!.GetValue(null)!;
        var isKnown = tags.GetMethod("IsKnown")!;

        Assert.Equal(constants.Order(StringComparer.Ordinal), all.Order(StringComparer.Ordinal));
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(all, t => Assert.True((bool)isKnown.Invoke(null, [t])!));
        // Lowering alone would not change a numeric tag such as "22"; the added x makes that one
        // unknown too.
        Assert.All(all, t => Assert.False((bool)isKnown.Invoke(null, [t.ToLowerInvariant() + "x"])!));
    }

    [Fact]
    public void The_wire_spellings_stand_as_the_server_sends_them()
    {
        Assert.True(InboundTag.IsKnown("VALID_DACLARATION"));
        Assert.True(InboundTag.IsKnown("TROUND_FINISH"));
        // Matching is case-sensitive, and the regular spelling on the next line is unknown:
        // correcting the constant would stop the server's message from being read.
        Assert.False(InboundTag.IsKnown("valid_daclaration"));
        Assert.False(InboundTag.IsKnown("VALID_DECLARATION"));
        Assert.Equal("22", OutboundTag.CALL_CELL);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_tag_reads_as_a_message_of_its_own_tag_on_its_side_alone(bool fromServer)
    {
        var (own, other) = fromServer ? (InboundTag.All, OutboundTag.All) : (OutboundTag.All, InboundTag.All);
        bool Read(string tag, out string read)
        {
            // Only the tag is sent, so the readers must accept a message whose other members are
            // all missing.
            var text = $"{{\"TAG\":\"{tag}\"}}";
            if (fromServer)
            {
                var ok = InboundMessage.TryRead(text, out var m);
                read = m?.Tag ?? "";
                return ok;
            }

            var okOut = OutboundMessage.TryRead(text, out var r);
            read = r?.Tag ?? "";
            return okOut;
        }

        foreach (var tag in own)
        {
            Assert.True(Read(tag, out var read), tag);
            Assert.Equal(tag, read);
        }

        // Except leaves out tags that both sides use, since those are rightly read by either
        // reader.
        foreach (var tag in other.Except(own))
        {
            Assert.False(Read(tag, out _), tag);
        }
    }

    private static List<string> Constants(Type tags) =>
        tags.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
}
