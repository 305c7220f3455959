/*
 * Reads the public string constants of InboundTag by reflection and compares them, sorted, with
 * InboundTag.All, so a constant added without a list entry fails here.
 */
using System.Reflection;
using Tarvelo.Table;

namespace Tarvelo.Tests.Table;

public class InboundTagTests
{
    [Fact]
    public void Every_tag_constant_is_known_and_listed_once()
    {
        var constants = typeof(InboundTag).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        Assert.Equal(constants.Order(StringComparer.Ordinal), InboundTag.All.Order(StringComparer.Ordinal));
        Assert.Equal(InboundTag.All.Count, InboundTag.All.Distinct().Count());
        // Tags match by exact spelling and case, so only VALID_DACLARATION is known.
        Assert.True(InboundTag.IsKnown("VALID_DACLARATION"));
        Assert.False(InboundTag.IsKnown("valid_daclaration"));
        Assert.False(InboundTag.IsKnown("VALID_DECLARATION"));
    }
}
