/*
 * Builds short display lists by hand and checks when SameAs calls two of them equal. Frame records
 * Begin, one fully filled Widget entry and End; Change alters one named field of that middle entry
 * before it is added. The theory runs once per name in Fields, so a name added there also needs a
 * case in Change. The two facts cover text held in separate string objects and a list reused after
 * Clear.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.EndToEnd.Tests.Screens;

/// <summary>
/// A recorded frame is the same as the one drawn only when every entry is: a field left out of
/// the comparison would keep a changed frame off the screen.
/// </summary>
public sealed class DisplayListTests
{
    /// <summary>
    /// A plain object equals only itself, so swapping Texture for Other is a difference under a
    /// reference comparison and under Equals alike.
    /// </summary>
    private static readonly object Texture = new();
    private static readonly object Other = new();

    public static TheoryData<string> Fields =>
    [
        "op", "texture", "text", "face", "font", "dest", "source", "at", "origin", "scale", "rotation", "colour", "n0", "n1", "n2", "n3", "one entry more",
    ];

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_frame_that_differs_in_one_field_of_one_entry_is_not_the_frame_drawn(string field)
    {
        var drawn = Frame(null);
        var changed = Frame(field);
        // The control: two frames built separately but alike must match, or a SameAs that returned
        // false for everything would pass the checks below.
        Assert.True(drawn.SameAs(Frame(null)));
        Assert.False(changed.SameAs(drawn), $"a change of {field} went unseen");
        // Asked both ways because "one entry more" sets four entries against three: a comparison
        // that walked only its own entries would find the shorter list equal to the start of the
        // longer.
        Assert.False(drawn.SameAs(changed), $"a change of {field} went unseen the other way round");
    }

    [Fact]
    public void The_same_letters_in_another_string_are_the_same_frame()
    {
        var a = new DisplayList();
        var b = new DisplayList();
        // Equal literals share one interned object, so new string is what makes A and B of the two
        // lists separate objects with the same letters.
        a.Add(new DisplayEntry { Op = DisplayOp.Text, A = Texture, B = new string("Connecting...") });
        b.Add(new DisplayEntry { Op = DisplayOp.Text, A = Texture, B = new string("Connecting...") });
        Assert.True(a.SameAs(b));
    }

    [Fact]
    public void A_list_cleared_and_recorded_again_keeps_nothing_of_the_frame_before()
    {
        var list = Frame(null);
        list.Clear();
        list.Add(new DisplayEntry { Op = DisplayOp.Begin });
        var fresh = new DisplayList();
        fresh.Add(new DisplayEntry { Op = DisplayOp.Begin });
        // Frame left three entries, so an entry surviving Clear would show in the count.
        Assert.Equal(1, list.Count);
        Assert.True(list.SameAs(fresh));
    }

    // Three entries; the change, if any, goes into the middle one.
    private static DisplayList Frame(string? change)
    {
        var list = new DisplayList();
        list.Add(new DisplayEntry { Op = DisplayOp.Begin });
        var middle = Entry();
        if (change is not null)
        {
            Change(ref middle, change);
        }

        list.Add(middle);
        list.Add(new DisplayEntry { Op = DisplayOp.End });
        // This change is to the length and not to a field: the extra End makes four entries, the
        // first three as in the unchanged frame.
        if (change == "one entry more")
        {
            list.Add(new DisplayEntry { Op = DisplayOp.End });
        }

        return list;
    }

    /// <summary>
    /// N0 to N3 hold 1 to 4 and Change writes 5, which none of them holds, so the altered slot
    /// differs from its old value and from its neighbours.
    /// </summary>
    private static DisplayEntry Entry() => new()
    {
        Op = DisplayOp.Widget,
        A = Texture,
        B = "Login",
        C = Texture,
        D = Texture,
        Dest = new Rectangle(10, 20, 30, 40),
        Source = new Rectangle(1, 2, 3, 4),
        At = new Vector2(5f, 6f),
        Origin = new Vector2(7f, 8f),
        Scale = new Vector2(1f, 1f),
        Rotation = 0.5f,
        Colour = Color.White,
        N0 = 1,
        N1 = 2,
        N2 = 3,
        N3 = 4,
    };

    private static void Change(ref DisplayEntry e, string field)
    {
        // Several changes are small on purpose of the check: At.Y goes from 6 to 6.25 and Rotation
        // from 0.5 to 0.51, which a comparison in whole numbers would miss.
        switch (field)
        {
            case "op": e.Op = DisplayOp.Sprite; break;
            case "texture": e.A = Other; break;
            case "text": e.B = "Logout"; break;
            case "face": e.C = Other; break;
            case "font": e.D = Other; break;
            case "dest": e.Dest.Width++; break;
            case "source": e.Source.X++; break;
            case "at": e.At.Y += 0.25f; break;
            case "origin": e.Origin.X += 1f; break;
            case "scale": e.Scale.X = 1.01f; break;
            case "rotation": e.Rotation = 0.51f; break;
            case "colour": e.Colour = Color.Black; break;
            case "n0": e.N0 = 5; break;
            case "n1": e.N1 = 5; break;
            case "n2": e.N2 = 5; break;
            case "n3": e.N3 = 5; break;
            // Frame appends the extra entry itself; without this empty case the name would fall to
            // the default and throw.
            case "one entry more": break;
            default: throw new ArgumentOutOfRangeException(nameof(field), field, null);
        }
    }
}
