/*
 * Enforces the layering of the library by reflection. Uses walks the types that stand on a floor
 * and yields an edge for each library type they name, with Parts opening compound types and
 * BodyUses reading the IL. FloorOf turns both ends into places in Floors, and an edge that leads
 * to a higher place fails the test. Types outside Floors yield no edges, so that check relies on
 * the one that finds every namespace placed. The last test looks for known uses, since a reader
 * that found nothing would pass the others.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Tarvelo.Tests;

/// <summary>
/// The client library's folders stand on floors, and a floor never uses one above it. This reads
/// the built assembly: every type's signatures, attributes and method bodies, so a fully qualified
/// name or a lambda cannot slip past it the way it could past a look at the using lines.
/// </summary>
public class FloorTests
{
    /// <summary>Bottom to top; each folder may use the ones before it. Keep in step with docs/design-notes.md.</summary>
    public static readonly string[] Floors =
    [
        "Tarvelo.Engine",
        "Tarvelo.Cards",
        "Tarvelo.Shell",
        "Tarvelo.Api",
        "Tarvelo.Account",
        "Tarvelo.Table",
        "Tarvelo.Realtime",
        "Tarvelo.Lobby",
    ];

    /// <summary>
    /// Found through one of its types, so the tests read the same build they are compiled against.
    /// </summary>
    private static readonly Assembly Library = typeof(Tarvelo.Engine.GameLoop).Assembly;

    [Fact]
    public void Every_namespace_of_the_library_stands_on_a_floor()
    {
        var unplaced = Library.GetTypes()
            .Select(t => t.Namespace ?? "")
            .Where(n => n.StartsWith("Tarvelo", StringComparison.Ordinal) && FloorOf(n) < 0)
            .Distinct()
            .ToList();

        Assert.Empty(unplaced);
    }

    [Fact]
    public void No_floor_uses_a_floor_above_it()
    {
        // Equal places pass, so types on one floor may use each other. The ordinal order keeps the
        // list of a failing run the same from run to run.
        var upward = Uses()
            .Where(u => FloorOf(u.To) > FloorOf(u.From))
            .Select(u => $"{u.Where} uses {u.What} ({u.From} -> {u.To})")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.Empty(upward);
    }

    [Fact]
    public void The_reader_sees_uses_in_signatures_and_in_method_bodies()
    {
        // The hand reports through its own interface, and the table's adapter fills it from the room link.
        var uses = Uses().ToList();
        // Where begins with the type's full name and goes on with the member, or with a nested
        // type such as a lambda's closure, so the prefix finds them all.
        Assert.Contains(uses, u => u.Where.StartsWith("Tarvelo.Table.HandTable", StringComparison.Ordinal) && u.To == "Tarvelo.Cards");
        Assert.Contains(uses, u => u.Where.StartsWith("Tarvelo.Realtime.TableManagment", StringComparison.Ordinal) && u.To == "Tarvelo.Table");
        Assert.Contains(uses, u => u.Where.StartsWith("Tarvelo.Table.PlayerManager", StringComparison.Ordinal) && u.What.StartsWith("Tarvelo.Shell.PopController", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the place in Floors, or -1 for a namespace on no floor. The added dot keeps a longer
    /// name from matching by accident: Tarvelo.Api.Models would stand on Tarvelo.Api, but
    /// Tarvelo.Apis would not.
    /// </summary>
    private static int FloorOf(string ns)
    {
        for (var i = 0; i < Floors.Length; i++)
        {
            if (ns == Floors[i] || ns.StartsWith(Floors[i] + ".", StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static IEnumerable<(string From, string To, string Where, string What)> Uses()
    {
        // Private members count as uses as well. DeclaredOnly leaves inherited members out, so a
        // use is reported where it is declared and not again for each derived type.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in Library.GetTypes())
        {
            var from = type.Namespace ?? "";
            if (FloorOf(from) < 0)
            {
                continue;
            }

            var used = new List<(Type Type, string Where)>();
            void Add(Type? t, string where)
            {
                if (t is not null)
                {
                    used.Add((t, where));
                }
            }

            // BaseType is null for an interface, which Add drops.
            Add(type.BaseType, type.FullName!);
            foreach (var i in type.GetInterfaces())
            {
                Add(i, type.FullName!);
            }

            foreach (var a in type.GetCustomAttributesData())
            {
                Add(a.AttributeType, type.FullName!);
            }

            foreach (var f in type.GetFields(all))
            {
                Add(f.FieldType, type.FullName + "." + f.Name);
            }

            foreach (var p in type.GetProperties(all))
            {
                Add(p.PropertyType, type.FullName + "." + p.Name);
            }

            foreach (var e in type.GetEvents(all))
            {
                Add(e.EventHandlerType, type.FullName + "." + e.Name);
            }

            // GetMethods leaves constructors out, so they are added here; with the Static flag
            // this includes static constructors, where static field initialisers run. Property and
            // event accessors are methods too, so their bodies are read as well.
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var where = type.FullName + "." + m.Name;
                if (m is MethodInfo mi)
                {
                    Add(mi.ReturnType, where);
                }

                foreach (var p in m.GetParameters())
                {
                    Add(p.ParameterType, where);
                }

                foreach (var t in BodyUses(m))
                {
                    Add(t, where);
                }
            }

            foreach (var (t, where) in used)
            {
                foreach (var part in Parts(t))
                {
                    var to = part.Namespace ?? "";
                    // Framework types are dropped only here, after Parts has opened them, so a
                    // List of Card still gives an edge to Card. FullName can be null for a generic
                    // type built on open type parameters, hence the fall back to Name.
                    if (part.Assembly == Library && FloorOf(to) >= 0)
                    {
                        yield return (from, to, where, part.FullName ?? part.Name);
                    }
                }
            }
        }
    }

    // A type with its element and generic argument types: List<Card> uses Card.
    private static IEnumerable<Type> Parts(Type t)
    {
        // A type parameter such as T stands for no particular type and has no floor of its own.
        if (t.IsGenericParameter)
        {
            yield break;
        }

        // Arrays, by-reference types and pointers count only as what they hold; the recursion
        // takes an array of arrays of Card down to Card.
        if (t.HasElementType)
        {
            foreach (var p in Parts(t.GetElementType()!))
            {
                yield return p;
            }

            yield break;
        }

        yield return t;
        if (t.IsGenericType)
        {
            foreach (var a in t.GetGenericArguments())
            {
                foreach (var p in Parts(a))
                {
                    yield return p;
                }
            }
        }
    }

    /// <summary>
    /// The key is the encoded value of the instruction as a short, the same form in which BodyUses
    /// puts it together from the bytes.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    // The types that the method's IL names: those of its fields, methods and type tokens.
    private static IEnumerable<Type> BodyUses(MethodBase method)
    {
        // Abstract and interface methods without a body give null here and name no types.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            yield break;
        }

        var module = method.Module;
        // Tokens inside generic code can refer to the type parameters of the type or method around
        // them, so ResolveMember needs both lists to resolve them.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        // Each pass reads one instruction and must leave the position exactly at the next. A wrong
        // operand size would make the following operand bytes read as instructions.
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE opens a two-byte instruction. The cast gives the negative number under which
            // the table holds it: the bytes FE 01, ceq, become 0xFE01, or -511 as a short.
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[at++]);
            }

            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores its number of targets and then four bytes for each: with
                    // three targets, 4 + 4 * 3 = 16 bytes are skipped.
                    var count = BitConverter.ToInt32(il, at);
                    at += 4 + (4 * count);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, at);
                    at += 4;
                    // An InlineTok operand may be a type, a field or a method, so the kind of the
                    // resolved member decides what is yielded, not the operand type.
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    switch (member)
                    {
                        case Type t:
                            yield return t;
                            break;
                        case FieldInfo f:
                            yield return f.DeclaringType!;
                            yield return f.FieldType;
                            break;
                        case MethodBase m:
                            yield return m.DeclaringType!;
                            if (m is MethodInfo mi)
                            {
                                yield return mi.ReturnType;
                                // The generic arguments of a call count too: a call to a method of
                                // T with T as Card uses Card, even when no signature here mentions
                                // it.
                                foreach (var g in mi.IsGenericMethod ? mi.GetGenericArguments() : [])
                                {
                                    yield return g;
                                }
                            }

                            break;
                    }

                    break;
                // The remaining operands, such as long branch targets, 32-bit integers, short
                // floats and string tokens, all take four bytes.
                default:
                    at += 4;
                    break;
            }
        }
    }
}
