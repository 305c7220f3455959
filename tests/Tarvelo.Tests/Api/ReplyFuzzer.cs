/*
 * Generates damaged replies by parsing a valid one into a small mutable tree, changing the tree
 * and writing it back as text. The constructor gathers the member names of the valid replies, and
 * Mutate picks between broken text, a random value and one to three tree changes. Change picks a
 * slot, that is a container and an index in it, and removes, replaces, duplicates, wraps or adds
 * there. One Random drives every choice, so an added, dropped or reordered draw alters all replies
 * after it.
 */
using System.Text;
using System.Text.Json;

namespace Tarvelo.Tests.Api;

/// <summary>
/// Turns valid replies into replies of any shape, the same ones for the same seed: members
/// removed, duplicated or added, values of another JSON type, nested garbage, text that is not JSON.
/// </summary>
internal sealed class ReplyFuzzer
{
    // JSON texts of scalars; numbers and flags also as text, an undecodable escape, JSON inside text.
    private static readonly string[] Scalars =
    [
        "null", "true", "false", "0", "1", "-1", "2", "200", "1.5", "-0", "1e400", "12345678901234567890",
        "\"\"", "\"0\"", "\"1\"", "\"1.5\"", "\" 7 \"", "\"OK\"", "\"200\"", "\"x\"", "\"true\"", "\"\\ud800\"", "\"[]\"", "\"{}\"", "\"[{}]\"",
    ];

    /// <summary>
    /// The entries null, [] and "OK" do parse as JSON but are no objects; they catch a reader that
    /// checks only whether the text parses.
    /// </summary>
    private static readonly string[] NotJsonTexts =
    [
        "", " ", "null", "[]", "\"OK\"", "<html><body>502 Bad Gateway</body></html>", "Connection refused", "{", "{\"status\":",
    ];

    private readonly Random _rng;
    private readonly string[] _names;

    /// <param name="seed">Fixes the sequence of replies.</param>
    /// <param name="valid">Valid replies; their member names are the names garbage members get.</param>
    public ReplyFuzzer(int seed, IEnumerable<string> valid)
    {
        _rng = new Random(seed);
        // Sorted by ordinal value, so the index a draw picks does not depend on the order of the
        // valid replies. The two starting names are JSON texts with their quotes: an escape that
        // parses but cannot be decoded, and the empty name.
        var names = new SortedSet<string>(StringComparer.Ordinal) { "\"\\ud800\"", "\"\"" };
        foreach (var text in valid)
        {
            using var doc = JsonDocument.Parse(text);
            CollectNames(doc.RootElement, names);
        }

        _names = [.. names];
    }

    public Random Random => _rng;

    /// <summary>A reply made from <paramref name="valid"/> by one to three changes, or now and then text that is not a JSON object.</summary>
    public string Mutate(string valid)
    {
        // Of 16 draws one gives broken text, one a random JSON value and the other 14 go on to
        // change the tree.
        switch (_rng.Next(16))
        {
            case 0:
                return NotJson(valid);
            case 1:
                return Other(0).ToString();
        }

        using var doc = JsonDocument.Parse(valid);
        // The root has to be an object or array: a literal has no slots, so Change would insert
        // into it and throw.
        var root = Node.From(doc.RootElement);
        for (var steps = 1 + _rng.Next(3); steps > 0; steps--)
        {
            Change(root);
        }

        return root.ToString();
    }

    /// <summary>
    /// The cut keeps at most all but the last character, so the closing brace of an object is lost.
    /// The suffixes make trailing garbage of a complete object.
    /// </summary>
    private string NotJson(string valid) => _rng.Next(4) switch
    {
        0 => valid[.._rng.Next(valid.Length)],
        1 => valid + Pick(["}", "]", ",", "x", "{}"]),
        // A lone surrogate in the text itself cannot even be carried as UTF-8.
        2 => valid.Insert(_rng.Next(valid.Length), "\ud800"),
        _ => Pick(NotJsonTexts),
    };

    private void Change(Node root)
    {
        // Collected anew for each change, since an insertion or removal shifts the indices of the
        // slots found before.
        var slots = new List<(Node Parent, int Index)>();
        root.CollectSlots(slots);
        // An empty root leaves no slot to pick, so it can only be filled. Otherwise one change in
        // eight adds a member near the front of a container.
        if (slots.Count == 0 || _rng.Next(8) == 0)
        {
            var into = slots.Count == 0 ? root : slots[_rng.Next(slots.Count)].Parent;
            // Min keeps the index valid in short containers: a draw of 2 with one member present
            // inserts at 1, the end.
            into.Insert(Math.Min(_rng.Next(3), into.Count), (Name(), Other(0)));
            return;
        }

        // A container appears once per child, so larger ones are changed more often.
        var (parent, index) = slots[_rng.Next(slots.Count)];
        var (name, value) = parent.At(index);
        switch (_rng.Next(5))
        {
            case 0:
                parent.RemoveAt(index);
                break;
            case 1:
                parent.Set(index, (name, Other(0)));
                break;
            // When the value is reused, both places hold the same node, and a later change inside
            // it shows in both.
            case 2:
                // Duplicated, with the same value or another, before or after the first.
                parent.Insert(index + _rng.Next(2), (name, _rng.Next(2) == 0 ? value : Other(0)));
                break;
            case 3:
                parent.Set(index, (name, Wrap(value)));
                break;
            default:
                // The upper bound is Count + 1 because inserting at Count, after the last member,
                // is allowed.
                parent.Insert(_rng.Next(parent.Count + 1), (Name(), Other(0)));
                break;
        }
    }

    /// <summary>
    /// Wraps a value in an array, in an object, in a string or in many arrays. For the string the
    /// value is written as JSON and serialized again, so 1 becomes "1" and an array becomes text
    /// that holds an array.
    /// </summary>
    private Node Wrap(Node value) => _rng.Next(4) switch
    {
        0 => new Arr([value]),
        1 => new Obj([(Name(), value)]),
        2 => new Lit(JsonSerializer.Serialize(value.ToString())),
        _ => Deep(value, 60 + _rng.Next(20)),
    };

    /// <summary>
    /// Called with 60 to 79 levels, on both sides of 64, the nesting JsonDocument accepts by
    /// default.
    /// </summary>
    private static Node Deep(Node value, int levels)
    {
        for (var i = 0; i < levels; i++)
        {
            value = new Arr([value]);
        }

        return value;
    }

    private Node Other(int depth)
    {
        // Depth 3 forces a scalar, so at most three containers nest. Above that, draws 0 and 3
        // both give a scalar, which makes half of the values scalars.
        var kind = depth >= 3 ? 0 : _rng.Next(4);
        switch (kind)
        {
            case 1:
                return new Arr([.. Enumerable.Range(0, _rng.Next(4)).Select(_ => Other(depth + 1))]);
            case 2:
                // Names are drawn independently, so one object can hold the same name twice.
                return new Obj([.. Enumerable.Range(0, _rng.Next(4)).Select(_ => (Name(), Other(depth + 1)))]);
            default:
                return new Lit(Pick(Scalars));
        }
    }

    private string Name() => Pick(_names);

    private string Pick(string[] from) => from[_rng.Next(from.Length)];

    private static void CollectNames(JsonElement e, SortedSet<string> into)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                // Serialized to JSON text, quotes included, so that Obj can write the name without
                // escaping it again.
                into.Add(JsonSerializer.Serialize(p.Name));
                CollectNames(p.Value, into);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                CollectNames(item, into);
            }
        }
    }

    /// <summary>A JSON value that may hold one name twice; names are kept as their JSON text.</summary>
    private abstract class Node
    {
        public virtual int Count => 0;

        /// <summary>
        /// Literals keep their raw text, so 100.50 is written back as 100.50. Repeated names
        /// survive because members go into a list and not a dictionary.
        /// </summary>
        public static Node From(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => new Obj([.. e.EnumerateObject().Select(p => (JsonSerializer.Serialize(p.Name), From(p.Value)))]),
            JsonValueKind.Array => new Arr([.. e.EnumerateArray().Select(From)]),
            _ => new Lit(e.GetRawText()),
        };

        /// <summary>
        /// A literal adds no slots and so is never offered as a Parent; the throwing defaults below
        /// rest on this.
        /// </summary>
        public virtual void CollectSlots(List<(Node Parent, int Index)> into)
        {
        }

        public virtual (string Name, Node Value) At(int index) => throw new InvalidOperationException();

        public virtual void Set(int index, (string Name, Node Value) member) => throw new InvalidOperationException();

        public virtual void Insert(int index, (string Name, Node Value) member) => throw new InvalidOperationException();

        public virtual void RemoveAt(int index) => throw new InvalidOperationException();

        public override string ToString()
        {
            var sb = new StringBuilder();
            Write(sb);
            return sb.ToString();
        }

        public abstract void Write(StringBuilder sb);
    }

    private sealed class Lit(string text) : Node
    {
        public override void Write(StringBuilder sb) => sb.Append(text);
    }

    private sealed class Arr(List<Node> items) : Node
    {
        public override int Count => items.Count;

        /// <summary>
        /// Lists each item before what lies inside it, so a change can hit a whole container or a
        /// value deep within.
        /// </summary>
        public override void CollectSlots(List<(Node Parent, int Index)> into)
        {
            for (var i = 0; i < items.Count; i++)
            {
                into.Add((this, i));
                items[i].CollectSlots(into);
            }
        }

        /// <summary>
        /// Items have no names: an empty one is returned, and Set and Insert drop the one they get.
        /// This lets Change treat arrays and objects alike.
        /// </summary>
        public override (string Name, Node Value) At(int index) => ("", items[index]);

        public override void Set(int index, (string Name, Node Value) member) => items[index] = member.Value;

        public override void Insert(int index, (string Name, Node Value) member) => items.Insert(index, member.Value);

        public override void RemoveAt(int index) => items.RemoveAt(index);

        public override void Write(StringBuilder sb)
        {
            sb.Append('[');
            for (var i = 0; i < items.Count; i++)
            {
                sb.Append(i > 0 ? "," : "");
                items[i].Write(sb);
            }

            sb.Append(']');
        }
    }

    private sealed class Obj(List<(string Name, Node Value)> members) : Node
    {
        public override int Count => members.Count;

        public override void CollectSlots(List<(Node Parent, int Index)> into)
        {
            for (var i = 0; i < members.Count; i++)
            {
                into.Add((this, i));
                members[i].Value.CollectSlots(into);
            }
        }

        public override (string Name, Node Value) At(int index) => members[index];

        public override void Set(int index, (string Name, Node Value) member) => members[index] = member;

        public override void Insert(int index, (string Name, Node Value) member) => members.Insert(index, member);

        public override void RemoveAt(int index) => members.RemoveAt(index);

        public override void Write(StringBuilder sb)
        {
            sb.Append('{');
            for (var i = 0; i < members.Count; i++)
            {
                // The name is already quoted JSON text. Members with equal names are all written,
                // in list order.
                sb.Append(i > 0 ? "," : "").Append(members[i].Name).Append(':');
                members[i].Value.Write(sb);
            }

            sb.Append('}');
        }
    }
}
