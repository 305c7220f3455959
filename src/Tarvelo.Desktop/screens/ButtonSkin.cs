/*
 * Paints the button pictures at start-up and hands them out by ButtonKind. The constructor turns
 * three colours per kind into normal, hovered and pressed faces through Add and Look, and each
 * texture it makes also goes into one list. Dispose frees that list, so looks and the cursor
 * region must not be drawn afterwards.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.TextureAtlases;
using Tarvelo.Desktop.Art;

namespace Tarvelo.Desktop.Screens;

internal enum ButtonKind
{
    Primary,
    Secondary,
    Neutral,
    Danger,
}

/// <summary>One look of a button in its four states.</summary>
internal sealed record ButtonLook(NinePatchRegion Normal, NinePatchRegion Over, NinePatchRegion Pressed, NinePatchRegion Disabled, Color Text);

/// <summary>The button faces, made in code once and shared by every widget layer.</summary>
internal sealed class ButtonSkin : IDisposable
{
    private readonly List<Texture2D> _textures = [];
    private readonly Dictionary<ButtonKind, ButtonLook> _looks = [];

    public ButtonSkin(TextureMaker maker)
    {
        // One grey look serves the four kinds, so its texture is made and listed only once.
        var disabled = Look(maker, 0xB9B9B9, 0x9A9A9A, 0x6E6E6E);
        Add(maker, ButtonKind.Primary, 0xFFD36B, 0xE09A1F, 0x9A5E08, new Color(58, 34, 0), disabled);
        Add(maker, ButtonKind.Secondary, 0x4FD08F, 0x1F9159, 0x11603A, Color.White, disabled);
        Add(maker, ButtonKind.Neutral, 0xFAFAF5, 0xD6D3C8, 0x8F8B7E, new Color(40, 40, 40), disabled);
        Add(maker, ButtonKind.Danger, 0xF2665E, 0xC0332C, 0x7E1A15, Color.White, disabled);

        var ink = maker.FromCanvas(new Canvas(2, 2).Filled(Canvas.Rgb(0x2B2824)), mipmaps: false);
        _textures.Add(ink);
        Cursor = new TextureRegion(ink, new Rectangle(0, 0, 2, 2));
    }

    /// <summary>The text cursor of text boxes: a dark bar, readable on the light fields.</summary>
    public TextureRegion Cursor { get; }

    /// <summary>
    /// Throws KeyNotFoundException for a kind the constructor did not add, so a new ButtonKind
    /// needs its own Add call there.
    /// </summary>
    public ButtonLook this[ButtonKind kind] => _looks[kind];

    public void Dispose()
    {
        foreach (var t in _textures)
        {
            t.Dispose();
        }
    }

    private void Add(TextureMaker maker, ButtonKind kind, int top, int bottom, int rim, Color text, NinePatchRegion disabled)
    {
        var normal = Look(maker, top, bottom, rim);
        var over = Look(maker, Lighter(top), Lighter(bottom), rim);
        // Top and bottom colours change places here, which turns the shading upside down when the
        // button is held.
        var pressed = Look(maker, bottom, top, rim, pressed: true);
        _looks[kind] = new ButtonLook(normal, over, pressed, disabled, text);
    }

    private NinePatchRegion Look(TextureMaker maker, int top, int bottom, int rim, bool pressed = false)
    {
        var face = ButtonArt.Face(Canvas.Rgb(top), Canvas.Rgb(bottom), Canvas.Rgb(rim), pressed);
        var texture = maker.FromCanvas(face, mipmaps: false);
        _textures.Add(texture);
        return new NinePatchRegion(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Thickness(ButtonArt.Corner));
    }

    /// <summary>
    /// Moves each channel 18% of the way to white and packs it again as 0xRRGGBB. The cast drops
    /// the fraction: a channel of 0 becomes 0.18 × 255 = 45.9, stored as 45.
    /// </summary>
    private static int Lighter(int hex)
    {
        var c = Canvas.Rgb(hex);
        c = System.Numerics.Vector4.Lerp(c, System.Numerics.Vector4.One, 0.18f);
        return ((int)(c.X * 255) << 16) | ((int)(c.Y * 255) << 8) | (int)(c.Z * 255);
    }
}
