/*
 * Feeds damaged chat texts to the inbound and outbound readers and checks what they accept. Seeds
 * supplies well-formed messages, which one test alters through Mutate and the other extends with
 * oversized or deeply nested values through Inject. Both pass the result to Exercise, which tries
 * the two readers on the same text and sends each message read through WritesBackTheSame. An
 * exception anywhere on that path fails the test, so the texts need no expected outcome of their
 * own.
 */
using System.Text;

namespace Tarvelo.Wire.Tests;

/// <summary>
/// Random and mangled chat texts through both readers: nothing may throw, and whatever is read
/// writes out and reads back to the same message.
/// </summary>
public class ReaderFuzzTests
{
    /// <summary>
    /// SwapValue picks from these names. A name absent from the chosen text leaves that text as it
    /// was, so not every swap step changes something.
    /// </summary>
    private static readonly string[] Keys =
    [
        "TAG", "PLAYER", "PLAYER_ID", "CARDS", "ROOM_DATA", "DATA", "VALUE", "FINAL", "WINNER", "SCORE", "POINT",
        "PACK_STATE", "DISPLAY_NAME", "TABLE_NUMBER", "IMAGE", "TIME", "LIMIT", "TIMER_TYPE", "TURN_ID", "CELL",
        "TABLE_ID", "PLAYER_DATA", "RANK", "CARD_INDEX", "SUIT", "INDEX", "JOKER", "Price", "GameType", "MESSAGE",
    ];

    private static readonly string[] Replacements =
    [
        "0", "-1", "2147483648", "1e400", "1.5", "true", "false", "null", "[]", "{}", "\"\"", "\"x\"", "\" 7 \"",
        "[[1]]", "[1,\"a\",null]", "{\"RANK\":1}", "\"\\uD800\"", "\"\\u0000\"", "[{},{}]", "\"TRUE\"",
    ];

    /// <summary>
    /// The two surrogates stand side by side here, but ToCharArray splits them and one char is
    /// drawn at a time, so a lone half can land in a text.
    /// </summary>
    private static readonly char[] Noise = "{}[]\":,\\ -+.eE0123456789tfnulTRUE\u0000\uD800\uDC00é₹\n\t".ToCharArray();

    [Fact]
    public void Thousands_of_mangled_messages_never_throw()
    {
        // The fixed seed repeats the same sequence of texts on each run, so a failure can be
        // reproduced. Adding a seed message or a random draw shifts all the texts after it.
        var random = new Random(20240611);
        var seeds = Seeds();
        var parsed = 0;
        var refused = 0;

        for (var i = 0; i < 6000; i++)
        {
            // Indexes ending in 9 take random text, 600 of the 6000; the other 5400 are mutated
            // seeds.
            var text = i % 10 == 9 ? RandomText(random) : Mutate(seeds[random.Next(seeds.Count)], random);
            if (Exercise(text))
            {
                parsed++;
            }
            else
            {
                refused++;
            }
        }

        // Both paths must have been taken often, or the run proves little.
        Assert.True(parsed > 500, $"parsed {parsed}");
        Assert.True(refused > 500, $"refused {refused}");
    }

    [Fact]
    public void Huge_and_deep_values_in_every_reader_never_throw()
    {
        var random = new Random(7);
        // The first ten seeds are the handwritten messages with full contents; the short ones
        // generated per tag come after them. A new seed put among the first ten would push one out
        // of this test.
        foreach (var seed in Seeds().Take(10))
        {
            foreach (var key in new[] { "CARDS", "ROOM_DATA", "DATA", "VALUE", "PLAYER_DATA", "PLAYER" })
            {
                // The message object and the inner RANK object each add a level, so Deep(61),
                // Deep(62) and Deep(63) make 63, 64 and 65 levels: just under, at and just over
                // the limit of 64.
                foreach (var value in new[] { HugeArray(random), Deep(random.Next(40, 80)), Deep(61), Deep(62), Deep(63) })
                {
                    Exercise(Inject(seed, key, value));
                }
            }
        }
    }

    /// <summary>
    /// True when at least one reader took the text. Both are tried on it, since a mangled tag may
    /// belong to either side, and a reader that refuses must hand back null.
    /// </summary>
    private static bool Exercise(string text)
    {
        var outbound = OutboundMessage.TryRead(text, out var request);
        if (outbound)
        {
            // The read lambda turns a refusal into null, which WritesBackTheSame reports as a
            // failure: a message that was read must never write out as text its own reader
            // refuses.
            WritesBackTheSame(request!, r => r.ToJson(), t => OutboundMessage.TryRead(t, out var again) ? again : null);
        }
        else
        {
            Assert.Null(request);
        }

        if (!InboundMessage.TryRead(text, out var m))
        {
            Assert.Null(m);
            return outbound;
        }

        WritesBackTheSame(m, x => x.ToJson(), t => InboundMessage.TryRead(t, out var again) ? again : null);
        return true;
    }

    // What was read writes out and reads back equal, except that a list cut short at a bad element
    // comes back whole; writing that again gives the same text.
    private static void WritesBackTheSame<T>(T message, Func<T, string> write, Func<string, T?> read)
        where T : class
    {
        var text = write(message);
        var again = read(text);
        Assert.NotNull(again);
        // The text must be stable even for a cut list; only the comparison of the messages
        // themselves is waived below.
        Assert.Equal(text, write(again));
        if (!HasCutList(message))
        {
            Assert.Equal(message, again);
        }
    }

    /// <summary>
    /// Walks a message by reflection, looking for a list that was an array but stopped at a bad
    /// element. It goes down through lists and public properties, so a cut list inside a seat or
    /// result row is found too.
    /// </summary>
    private static bool HasCutList(object? value)
    {
        // Only types from the wire assembly are entered. This ends the recursion at strings and
        // numbers, and keeps string, which is enumerable, away from the list branch below.
        if (value is null || value.GetType().Assembly != typeof(InboundMessage).Assembly)
        {
            return false;
        }

        if (value is System.Collections.IEnumerable items)
        {
            // The element type is unknown here, so the flags are read by name. An enumerable wire
            // type without IsArray and IsWhole would fail at this point with a null reference.
            var isArray = (bool)value.GetType().GetProperty("IsArray")!.GetValue(value)!;
            var isWhole = (bool)value.GetType().GetProperty("IsWhole")!.GetValue(value)!;
            // A list that was missing has IsArray false and does not count as cut, so such
            // messages must still compare equal.
            return (isArray && !isWhole) || items.Cast<object?>().Any(HasCutList);
        }

        return value.GetType().GetProperties(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
            .Where(p => p.GetIndexParameters().Length == 0)
            .Any(p => HasCutList(p.GetValue(value)));
    }

    /// <summary>
    /// Valid starting texts that mix quoted and bare values, such as PLAYER_ID as "1042" and as
    /// 2077, so both spellings are mutated.
    /// </summary>
    private static List<string> Seeds()
    {
        // The arguments are raw JSON, hence the inner quotes. For OPEN_CARD, card[1..] drops the
        // opening brace so that the card's members continue the message object.
        var card = Chat.Card("\"12\"", "\"24\"", "\"2\"", "\"77\"", "\"false\"");
        // Thirteen cards with ranks 1 to 13 and suits cycling 1 to 4. The card at i = 3 has a bare
        // JSON true as its joker flag, the others the quoted word "false".
        var cards = "[" + string.Join(',', Enumerable.Range(0, 13).Select(i => Chat.Card(i % 13 + 1, i, i % 4 + 1, 100 + i, i == 3 ? "true" : "\"false\""))) + "]";
        var seeds = new List<string>
        {
            "{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"1042\",\"TABLE_NUMBER\":\"3\",\"DISPLAY_NAME\":\"Asha\",\"IMAGE\":\"4\",\"CARDS\":" + cards + "},"
                + "{\"PLAYER_ID\":2077,\"TABLE_NUMBER\":5,\"DISPLAY_NAME\":\"Ravi\",\"IMAGE\":\"x\"}],\"GameType\":\"1\",\"Verient\":\"3\",\"VerientType\":\"101\","
                + "\"TOTAL_PLAYER\":\"6\",\"Price\":\"0.5\",\"ROUND\":\"1\",\"ROOM_ID\":\"r1\"}",
            "{\"TAG\":\"CARDS_INFO\",\"PLAYER\":\"1042\",\"CARDS\":" + cards + "}",
            "{\"TAG\":\"OPEN_CARD\"," + card[1..],
            "{\"TAG\":\"TIME\",\"PLAYER\":\"1042\",\"TURN_ID\":\"t9\",\"VALUE\":\"12\",\"LIMIT\":30,\"TIMER_TYPE\":\"True\"}",
            "{\"TAG\":\"PLAYER_DISCARD\",\"PLAYER_ID\":\"2077\",\"CARDS\":[[12,1],[\"30\",\"0\"],[7,1]]}",
            "{\"TAG\":\"RESULT\",\"PLAYER\":\"1042\",\"DISPLAY_NAME\":\"Asha\",\"WINNER\":true,\"POINT\":\"0\",\"SCORE\":\"12.5\",\"PACK_STATE\":\"Won\",\"VALUE\":["
                + card + "," + Chat.Card(0, -1, 0, -1, "false") + "," + card + "]}",
            "{\"TAG\":\"SPLIT_RESULT\",\"DATA\":[{\"PLAYER\":\"1042\",\"PLAYER_NAME\":\"Asha\",\"PLAYER_TOTAL\":\"150\",\"PLAYER_ACCEPT\":\"\"}],\"FINAL\":\"false\"}",
            "{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":[\"1042\",2077],\"TABLE_ID\":\"c3\"}",
            "{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042\",\"CELL\":\"c9\"}",
            "{\"TAG\":\"NOTIFICATION\",\"PLAYER\":\"-1\",\"MESSAGE\":\"Table closed\"}",
        };
        // One short message per tag of both sides, so each tag's reading code is reached even
        // where no full example stands above.
        seeds.AddRange(InboundTag.All.Concat(OutboundTag.All).Select(t => $"{{\"TAG\":\"{t}\",\"PLAYER\":\"1042\",\"VALUE\":\"3\",\"CELL\":\"c1\"}}"));
        seeds.Add("{\"TAG\":\"UPDATE_CARD\",\"VALUE\":[\"101\",\"102\",\"-1\",\"103\"],\"CELL\":\"0\"}");
        seeds.Add("{\"TAG\":\"MY_CARD\",\"VALUE\":\"77\",\"PLAYER\":\"1042\",\"CELL\":\"0\"}");
        return seeds;
    }

    /// <summary>
    /// Applies one to four random edits in turn, each to the result of the one before. Three of the
    /// eight draws fall to default, so swapping a value is the commonest edit.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        var sb = new StringBuilder(text);
        var steps = random.Next(1, 5);
        // A removal or a cut at position 0 can empty the text; the length test then stops the loop
        // before an index is used on nothing.
        for (var s = 0; s < steps && sb.Length > 0; s++)
        {
            var at = random.Next(sb.Length);
            switch (random.Next(8))
            {
                case 0:
                    // Removes one to three chars, clamped to what is left: at the last char only
                    // one can go.
                    sb.Remove(at, Math.Min(random.Next(1, 4), sb.Length - at));
                    break;
                case 1:
                    // Repeats one to eleven chars in place, which can double a key, a bracket or
                    // part of a number.
                    sb.Insert(at, sb.ToString(at, Math.Min(random.Next(1, 12), sb.Length - at)));
                    break;
                case 2:
                    sb[at] = Noise[random.Next(Noise.Length)];
                    break;
                case 3:
                    sb.Insert(at, Noise[random.Next(Noise.Length)]);
                    break;
                case 4:
                    sb.Length = at;
                    break;
                default:
                    var swapped = SwapValue(sb.ToString(), random);
                    sb.Clear().Append(swapped);
                    break;
            }
        }

        return sb.ToString();
    }

    // Replaces the value after a random key (up to the next comma or closing bracket) with another type.
    private static string SwapValue(string text, Random random)
    {
        var key = Keys[random.Next(Keys.Length)];
        var at = text.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
        if (at < 0)
        {
            return text;
        }

        // The 3 covers two quotes and the colon: for TAG the match "TAG": is six chars long, 3 +
        // 3.
        var start = at + key.Length + 3;
        var end = start;
        // The scan knows nothing of nesting or strings. With null put in for [[12,1],[7,1]] it
        // stops after [[12 and leaves null,1],[7,1]], so swaps on lists give broken JSON as well
        // as wrong types.
        while (end < text.Length && text[end] is not (',' or '}' or ']'))
        {
            end++;
        }

        var value = random.Next(20) == 0 ? Deep(random.Next(1, 80)) : Replacements[random.Next(Replacements.Length)];
        return text[..start] + value + text[end..];
    }

    /// <summary>
    /// Drops the seed's closing brace and adds the member at the end, so the seed must end with its
    /// object's brace. Where the key was there already, the added one is the last and is the value
    /// read.
    /// </summary>
    private static string Inject(string seed, string key, string value) =>
        seed[..^1] + ",\"" + key + "\":" + value + "}";

    /// <summary>
    /// Three shapes of long list: 20000 pairs, 2000 full cards, or 30000 bare numbers.
    /// </summary>
    private static string HugeArray(Random random) => random.Next(3) switch
    {
        0 => "[" + string.Join(',', Enumerable.Repeat("[1,1]", 20000)) + "]",
        1 => "[" + string.Join(',', Enumerable.Repeat(Chat.Card(1, 2, 3, 4, "true"), 2000)) + "]",
        _ => "[" + string.Join(',', Enumerable.Range(0, 30000)) + "]",
    };

    /// <summary>
    /// Wraps one object in the given number of arrays; Deep(2) is [[{"RANK":1}]].
    /// </summary>
    private static string Deep(int depth) => new string('[', depth) + "{\"RANK\":1}" + new string(']', depth);

    private static string RandomText(Random random)
    {
        var chars = new char[random.Next(0, 200)];
        for (var i = 0; i < chars.Length; i++)
        {
            // One char in four is any UTF-16 unit, lone surrogates included; the rest come from
            // Noise, which keeps JSON punctuation frequent. The leading brace added below lets the
            // parser start on an object.
            chars[i] = random.Next(4) == 0 ? (char)random.Next(0, 0x10000) : Noise[random.Next(Noise.Length)];
        }

        return "{" + new string(chars);
    }
}
