using Microsoft.Xna.Framework;

namespace Tarvelo.Desktop.Screens;

/// <summary>What one entry of a <see cref="DisplayList"/> does when the frame is drawn.</summary>
internal enum DisplayOp : byte
{
    /// <summary>The window's size: the frame starts here.</summary>
    Window,

    /// <summary>A sprite batch opens.</summary>
    Begin,

    /// <summary>The sprite batch closes and draws.</summary>
    End,

    /// <summary>A texture stretched over <see cref="DisplayEntry.Dest"/>.</summary>
    Sprite,

    /// <summary>A part of a texture (<see cref="DisplayEntry.Source"/>) stretched over <see cref="DisplayEntry.Dest"/>.</summary>
    SpritePart,

    /// <summary>A texture turned about its centre, placed at <see cref="DisplayEntry.At"/> and scaled.</summary>
    SpriteTurned,

    /// <summary>A text FontStashSharp lays out itself.</summary>
    Text,

    /// <summary>A shaped line, glyph by glyph.</summary>
    Shaped,

    /// <summary>A widget's look as the toolkit will draw it; nothing of its own is drawn.</summary>
    Widget,

    /// <summary>A layer of toolkit widgets reads its input and draws.</summary>
    Layer,
}

/// <summary>
/// One step of a frame. The fields an entry does not use stay at their defaults, so that two
/// entries compare by every field.
/// </summary>
internal struct DisplayEntry
{
    public DisplayOp Op;

    /// <summary>The texture, font, widget or layer.</summary>
    public object? A;

    /// <summary>The text (compared by its letters), or the shaped line.</summary>
    public object? B;

    /// <summary>More of a widget's look: its face or font.</summary>
    public object? C;

    public object? D;

    public Rectangle Dest;
    public Rectangle Source;
    public Vector2 At;
    public Vector2 Origin;
    public Vector2 Scale;
    public float Rotation;
    public Color Colour;
    public int N0;
    public int N1;
    public int N2;
    public int N3;

    /// <summary>The window pixels the entry can touch when drawn; not compared.</summary>
    public Rectangle Area;

    public static bool Same(in DisplayEntry a, in DisplayEntry b) =>
        a.Op == b.Op
        && ReferenceEquals(a.A, b.A)
        && Equals(a.B, b.B)
        && ReferenceEquals(a.C, b.C)
        && ReferenceEquals(a.D, b.D)
        && a.Dest == b.Dest
        && a.Source == b.Source
        && a.At == b.At
        && a.Origin == b.Origin
        && a.Scale == b.Scale
        && a.Rotation.Equals(b.Rotation)
        && a.Colour == b.Colour
        && a.N0 == b.N0
        && a.N1 == b.N1
        && a.N2 == b.N2
        && a.N3 == b.N3;
}

/// <summary>
/// What one frame shows, recorded while the screens lay it out: sprites, texts and the toolkit's
/// widget layers in the order they are drawn. The frame is drawn by replaying the list; a list
/// the same as the one drawn last means the window would show nothing new, so that frame is not
/// drawn at all. The entries' storage is kept from frame to frame.
/// </summary>
internal sealed class DisplayList
{
    private DisplayEntry[] _entries = new DisplayEntry[256];

    public int Count { get; private set; }

    public ref readonly DisplayEntry this[int index] => ref _entries[index];

    public void Clear()
    {
        // Cleared so that the list holds no texts, textures or widgets of a frame gone by.
        Array.Clear(_entries, 0, Count);
        Count = 0;
    }

    public void Add(in DisplayEntry entry)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[Count++] = entry;
    }

    /// <summary>
    /// Where this frame differs from <paramref name="drawn"/>, in window pixels: the union of the
    /// areas of the entries that changed, as drawn before and as they are now.
    /// </summary>
    /// <returns>False when the frame must be drawn whole: its shape changed (entries came or went, a batch opened elsewhere, the window's size).</returns>
    public bool TryDamage(DisplayList drawn, out Rectangle damage)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        damage = Rectangle.Empty;
        if (Count != drawn.Count)
        {
            return false;
        }

        for (var i = 0; i < Count; i++)
        {
            ref readonly var now = ref _entries[i];
            ref readonly var was = ref drawn._entries[i];
            if (DisplayEntry.Same(now, was))
            {
                continue;
            }

            if (now.Op != was.Op || now.Op is DisplayOp.Window or DisplayOp.Begin or DisplayOp.End)
            {
                return false;
            }

            // A layer's input reach changes nothing that is drawn; its widgets have entries of their own.
            if (now.Op == DisplayOp.Layer)
            {
                continue;
            }

            damage = Grow(Grow(damage, now.Area), was.Area);
        }

        return true;
    }

    private static Rectangle Grow(Rectangle damage, Rectangle area) =>
        damage.IsEmpty ? area : area.IsEmpty ? damage : Rectangle.Union(damage, area);

    /// <summary>True when both lists draw the same frame: the same entries in the same order.</summary>
    public bool SameAs(DisplayList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Count != other.Count)
        {
            return false;
        }

        for (var i = 0; i < Count; i++)
        {
            if (!DisplayEntry.Same(_entries[i], other._entries[i]))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// The frame being recorded and the one last drawn. The painter and the widget layers write into
/// <see cref="Recording"/>; once it is drawn it becomes <see cref="Drawn"/>.
/// </summary>
internal sealed class FrameRecorder
{
    public DisplayList Recording { get; private set; } = new();

    public DisplayList Drawn { get; private set; } = new();

    /// <summary>True when the frame recorded differs from the one drawn last.</summary>
    public bool Changed => !Recording.SameAs(Drawn);

    /// <summary>Starts recording a frame of a window this size.</summary>
    public void Start(int width, int height)
    {
        Recording.Clear();
        Recording.Add(new DisplayEntry { Op = DisplayOp.Window, N0 = width, N1 = height });
    }

    /// <summary>Where the recorded frame differs from the one drawn; false when it must be drawn whole.</summary>
    public bool TryDamage(out Rectangle damage) => Recording.TryDamage(Drawn, out damage);

    /// <summary>The recorded frame was drawn: it is what the window shows now.</summary>
    public void MarkDrawn() => (Drawn, Recording) = (Recording, Drawn);

    public void Add(in DisplayEntry entry) => Recording.Add(entry);
}
