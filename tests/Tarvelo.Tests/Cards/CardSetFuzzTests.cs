/*
 * Feeds generated and damaged JSON to the CardSet constructor, which must keep its start values on
 * bad input instead of throwing. One run builds random trees, one mutates the Seeds, and one
 * forces a bad RANK into random records. The first two go through DecodeEverything, which decodes
 * the root and all nested elements and returns their number, so the tests can check that enough
 * input got past the parser. The generators call one another recursively and share one Random per
 * test, so adding or reordering draws changes every later text.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvelo.Cards;

namespace Tarvelo.Tests.Cards;

/// <summary>Random and mutated texts thrown at the record decoder; nothing may escape it.</summary>
public class CardSetFuzzTests
{
    private static readonly string[] Keys = ["RANK", "CARD_INDEX", "SUIT", "INDEX", "JOKER"];

    private static readonly string[] Seeds =
    [
        """{"RANK":"12","CARD_INDEX":"24","SUIT":"2","INDEX":"77","JOKER":"false"}""",
        """{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""",
        """{"TAG":"DROP_CARD","CARD":[{"RANK":1,"CARD_INDEX":0,"SUIT":1,"INDEX":3,"JOKER":"TRUE"}]}""",
        """{"\uD800":1,"RANK":"\uDFFF5","CARD_INDEX":"2\u0030","SUIT":"\uD83D\uDE00","INDEX":7,"JOKER":"tru\u0065"}""",
    ];

    [Fact]
    public void Random_records_and_every_element_in_them_decode_without_throwing()
    {
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var random = new Random(20261223);
        var decoded = 0;
        for (var i = 0; i < 3000; i++)
        {
            // RandomNode returns a null reference for JSON null, which has no ToJsonString; the
            // literal stands in for it.
            var text = RandomNode(random, depth: 0)?.ToJsonString() ?? "null";
            decoded += DecodeEverything(text);
        }

        // Each text counts at least its root, so a total above 3000 shows that nested elements
        // were decoded too.
        Assert.True(decoded > 3000);
    }

    [Fact]
    public void Mutated_records_decode_without_throwing()
    {
        var random = new Random(7);
        var parsed = 0;
        for (var i = 0; i < 5000; i++)
        {
            var text = Mutate(random, Seeds[random.Next(Seeds.Length)]);
            parsed += DecodeEverything(text) > 0 ? 1 : 0;
        }

        // Enough mutants must still be JSON for the run to test the decoder rather than the parser.
        Assert.True(parsed > 500, $"only {parsed} mutants parsed");
    }

    [Fact]
    public void A_bad_rank_leaves_every_field_at_its_start_whatever_follows()
    {
        var random = new Random(11);
        for (var i = 0; i < 1000; i++)
        {
            var record = RandomRecord(random);
            // Three kinds of bad rank: text that is no number, a fraction, and an array. The
            // assignment replaces a RANK already there or adds it at the end if RandomRecord left
            // it out.
            record["RANK"] = random.Next(3) switch
            {
                0 => "x" + random.Next(),
                1 => 1.5,
                _ => new JsonArray(random.Next()),
            };
            using var doc = JsonDocument.Parse(record.ToJsonString());

            Assert.Equal(new CardSet(0, 0, 0, 0, false), new CardSet(doc.RootElement));
        }
    }

    /// <summary>Decodes the root and every element below it; returns how many elements were fed.</summary>
    private static int DecodeEverything(string text)
    {
        JsonDocument doc;
        // Only the parser's exception is caught, and only around Parse; anything thrown by the
        // decoder below fails the test.
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return 0;
        }

        // The elements read from the document's memory, so all decoding has to happen before it is
        // disposed.
        using (doc)
        {
            var count = 0;
            var pending = new Stack<JsonElement>();
            pending.Push(doc.RootElement);
            while (pending.Count > 0)
            {
                var e = pending.Pop();
                _ = new CardSet(e);
                count++;
                if (e.ValueKind == JsonValueKind.Object)
                {
                    foreach (var p in e.EnumerateObject())
                    {
                        // Only the value is taken. Reading the name as text would throw for the
                        // seed whose key is a lone surrogate.
                        pending.Push(p.Value);
                    }
                }
                else if (e.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in e.EnumerateArray())
                    {
                        pending.Push(item);
                    }
                }
            }

            return count;
        }
    }

    private static JsonObject RandomRecord(Random random)
    {
        var record = new JsonObject();
        foreach (var key in Keys)
        {
            // Each key is missing one time in six, so incomplete records occur as well.
            if (random.Next(6) != 0)
            {
                // Depth restarts at 2 here, so records inside records can nest deeper than the
                // limit in RandomNode. The recursion still dies out: about 4.2 values per record,
                // each leading to another record with a chance of about 1/6, give 0.7 on average.
                // At 1 or more it might not end.
                record[key] = RandomNode(random, depth: 2);
            }
        }

        return record;
    }

    /// <summary>
    /// Cases 0 to 5 are plain values and the rest are containers; from depth 3 on only the first
    /// six can be drawn.
    /// </summary>
    private static JsonNode? RandomNode(Random random, int depth) => random.Next(depth >= 3 ? 6 : 9) switch
    {
        0 => null,
        1 => random.Next(2) == 0,
        2 => random.Next(int.MinValue, int.MaxValue),
        3 => random.NextDouble() * Math.Pow(10, random.Next(-5, 30)),
        4 => RandomText(random),
        5 => NearlyValid(random),
        6 => RandomArray(random, depth),
        7 => RandomRecord(random),
        _ => RandomObject(random, depth),
    };

    /// <summary>
    /// Values at the edge of what parses: padded integers, odd-cased or padded booleans, a number
    /// too large for int, and negative zero.
    /// </summary>
    private static string NearlyValid(Random random) => random.Next(4) switch
    {
        0 => " " + random.Next(-20, 60) + " ",
        1 => random.Next(2) == 0 ? "TrUe" : " false\t",
        2 => long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "-0",
    };

    private static JsonArray RandomArray(Random random, int depth)
    {
        var array = new JsonArray();
        for (var i = random.Next(4); i > 0; i--)
        {
            array.Add(random.Next(3) == 0 ? RandomRecord(random) : RandomNode(random, depth + 1));
        }

        return array;
    }

    private static JsonObject RandomObject(Random random, int depth)
    {
        var obj = new JsonObject();
        for (var i = random.Next(4); i > 0; i--)
        {
            // The indexer overwrites a key that is drawn twice, where Add would throw.
            obj[random.Next(2) == 0 ? Keys[random.Next(Keys.Length)] : RandomText(random)] = RandomNode(random, depth + 1);
        }

        return obj;
    }

    private static string RandomText(Random random)
    {
        // Besides JSON punctuation this holds an accented letter and two Arabic-Indic digits,
        // which are Unicode digits but not ones that int parsing accepts.
        const string alphabet = "0123456789-+ .eE\t\ntruefalsTRUEFALS\"\\{}[],:\u00e9\u0660\u0661";
        var sb = new StringBuilder();
        for (var i = random.Next(8); i > 0; i--)
        {
            sb.Append(alphabet[random.Next(alphabet.Length)]);
        }

        return sb.ToString();
    }

    private static string Mutate(Random random, string text)
    {
        const string junk = "{}[]\",:0123456789-.etrufalsn \\uD8";
        var sb = new StringBuilder(text);
        // One to three edits, stopping early if the text is used up, since Remove has nothing to
        // take from an empty builder.
        for (var edits = random.Next(1, 4); edits > 0 && sb.Length > 0; edits--)
        {
            var at = random.Next(sb.Length);
            switch (random.Next(4))
            {
                case 0:
                    sb.Remove(at, 1);
                    break;
                case 1:
                    sb.Insert(at, junk[random.Next(junk.Length)]);
                    break;
                case 2:
                    sb[at] = junk[random.Next(junk.Length)];
                    break;
                default:
                    // Copies a slice of 1 to 12 characters, never past the end, to a random place;
                    // the + 1 is there because the upper bound of Next is exclusive.
                    var length = random.Next(1, Math.Min(12, sb.Length - at) + 1);
                    sb.Insert(random.Next(sb.Length), sb.ToString(at, length));
                    break;
            }
        }

        return sb.ToString();
    }
}
