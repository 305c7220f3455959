/*
 * Holds the wire document and the message code together by using the document's own examples as
 * test data. DocumentPath finds docs/table-messages.md on disk, ExampleLines takes the lines of
 * its json blocks, and both tests work from that list. One test checks that each line survives
 * reading and writing unchanged, the other that chosen lines carry the expected values.
 */
namespace Tarvelo.Wire.Tests;

/// <summary>The examples of the wire document read as documented, and the writers write them letter for letter.</summary>
public class DocumentedExamplesTests
{
    public static TheoryData<string> Examples => new(ExampleLines());

    [Theory]
    [MemberData(nameof(Examples))]
    public void A_documented_example_reads_and_is_written_back_as_it_stands(string line)
    {
        // The outbound reading is tried first, and a line it accepts is not tried as inbound. The
        // comparison is on text, so key order, spacing and quoting must match too.
        if (OutboundMessage.TryRead(line, out var request))
        {
            Assert.Equal(line, request.ToJson());
            return;
        }

        Assert.True(InboundMessage.TryRead(line, out var message), line);
        Assert.Equal(line, message.ToJson());
    }

    [Fact]
    public void The_documented_examples_mean_what_the_document_says()
    {
        var lines = ExampleLines();
        // Compares by value with a newly built request, so the match depends on these message
        // types having value equality.
        Assert.Contains(new DisplayNameRequest(OutboundTag.GAME_REQUEST, "Asha"), lines.Select(Outbound));
        Assert.Contains(new CardRequest(OutboundTag.MY_CARD, 77, "1042"), lines.Select(Outbound));
        Assert.Contains(new TurnDoneRequest { Cell = "T5-c3" }, lines.Select(Outbound));
        // Single demands exactly one arrangement example in the document. Its 15 entries less 2
        // gaps leave 13 cards.
        var report = lines.Select(Outbound).OfType<ArrangementRequest>().Single().Value;
        Assert.Equal(15, report.Count);
        Assert.Equal(2, report.Count(v => v == ArrangementRequest.Gap));

        var result = lines.Select(Inbound).OfType<ResultMessage>().Single().Row;
        Assert.Equal(true, result.Winner);
        Assert.True(result.Value[^1].IsGap);
        var room = lines.Select(Inbound).OfType<RoomInfoMessage>().Single();
        Assert.Equal(["1042", "2077"], room.RoomData.Select(s => s.PlayerId));
        Assert.Equal(GameType.Practice, room.GameType.Value);
        Assert.Contains(new NotificationMessage(NotificationMessage.WholeTable, "Table closed"), lines.Select(Inbound));
    }

    /// <summary>
    /// Gives null for a line that does not read as outbound, so the whole list can be mapped;
    /// OfType then drops the nulls.
    /// </summary>
    private static OutboundMessage? Outbound(string line) => OutboundMessage.TryRead(line, out var m) ? m : null;

    private static InboundMessage? Inbound(string line) => InboundMessage.TryRead(line, out var m) ? m : null;

    // Every line of every json block in docs/table-messages.md.
    private static List<string> ExampleLines()
    {
        var lines = new List<string>();
        var inBlock = false;
        foreach (var line in File.ReadLines(DocumentPath()))
        {
            if (line.StartsWith("```", StringComparison.Ordinal))
            {
                // A fence line that is not exactly ```json, the closing one included, ends
                // collecting, so blocks in other languages are skipped.
                inBlock = line == "```json";
                continue;
            }

            if (inBlock && line.Length > 0)
            {
                // Each line is taken as a complete message, so an example spread over several
                // lines would fail to read.
                lines.Add(line);
            }
        }

        // Without this floor, a changed fence style could leave the tests with almost nothing to
        // check.
        Assert.True(lines.Count >= 10, "too few examples found");
        return lines;
    }

    private static string DocumentPath()
    {
        // Climbs from the test binaries towards the root and takes the nearest match; Parent is
        // null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "table-messages.md");
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("docs/table-messages.md not found above " + AppContext.BaseDirectory);
    }
}
