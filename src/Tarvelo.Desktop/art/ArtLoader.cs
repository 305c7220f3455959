using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI.Styles;
using Tarvelo.Cards;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// Makes the game's typefaces and pictures once the window is up, without holding it up: fonts
/// are read and pictures painted, letters and all, on worker threads, and their textures made on
/// the GL thread a slice of a few milliseconds per step, so that the window goes on drawing and
/// answering.
/// </summary>
internal sealed class ArtLoader : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Task<FontSet> _fonts;
    private readonly Task<UiTextures.Canvases> _shapes;
    private readonly PictureAtlas.Painted _pictures;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Task _toolkit;
    private TextureMaker? _maker;

    public ArtLoader(GraphicsDevice device, Painting painting, Task toolkit)
    {
        ArgumentNullException.ThrowIfNull(painting);
        _device = device;
        _toolkit = toolkit;
        _fonts = Task.Run(() => Fonts.Load(device));
        _shapes = painting.Shapes;
        _pictures = painting.Pictures;
    }

    /// <summary>
    /// Starts loading the toolkit's stylesheet on a worker thread: read, parsed and its fonts made
    /// there; its textures are made on the GL thread through MonoGame's own queue, which the
    /// game's run loop empties every turn. The game needs to be the toolkit's already.
    /// </summary>
    public static Task LoadToolkit() => Task.Run(() => _ = Stylesheet.Current);

    /// <summary>Starts painting the shapes and pictures on worker threads; they need no GL device, so this may run before the window is made.</summary>
    public static Painting Paint(CardStore store) => new(
        Task.Run(UiTextures.Paint),
        PictureAtlas.Paint(store));

    /// <summary>The CPU's part of the art, under way.</summary>
    internal sealed record Painting(Task<UiTextures.Canvases> Shapes, PictureAtlas.Painted Pictures);

    public FontSet? Typefaces { get; private set; }

    /// <summary>True once the toolkit's stylesheet is loaded: widgets made before that would load it again, on the GL thread.</summary>
    /// <exception cref="Exception">What loading it threw.</exception>
    public bool ToolkitLoaded
    {
        get
        {
            if (_toolkit.IsFaulted)
            {
                _toolkit.GetAwaiter().GetResult();
            }

            return _toolkit.IsCompleted;
        }
    }

    public UiTextures? Ui { get; private set; }

    public ButtonSkin? Skin { get; private set; }

    /// <summary>The atlas, once its first pictures are made (<see cref="PictureAtlas.Complete"/> says when all are).</summary>
    public PictureAtlas? Atlas { get; private set; }

    /// <summary>Ends what was made when the window closes before the atlas is there; once it is, its owner has it all.</summary>
    public void Dispose()
    {
        if (Atlas is not null)
        {
            return;
        }

        Skin?.Dispose();
        Ui?.Dispose();
        Typefaces?.Dispose();
        _pictures.Dispose();
    }

    /// <summary>Time since the work began.</summary>
    public TimeSpan Elapsed => _watch.Elapsed;

    /// <summary>Goes on with the part of the work that needs the GL thread, for about <paramref name="budget"/>.</summary>
    /// <returns>True once everything is made.</returns>
    /// <exception cref="Exception">What a worker's part threw (a font missing from the fonts folder).</exception>
    public bool Step(TimeSpan budget)
    {
        if (Atlas is { Complete: true } && Skin is not null && Typefaces is not null)
        {
            return true;
        }

        var until = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        _maker ??= new TextureMaker(_device);
        if (Skin is null && _shapes.IsCompleted)
        {
            Ui = UiTextures.Build(_maker, _shapes.GetAwaiter().GetResult());
            Skin = new ButtonSkin(_maker);
            return false;
        }

        if (Typefaces is null && _fonts.IsCompleted)
        {
            Typefaces = _fonts.GetAwaiter().GetResult();
        }

        // The pictures need neither: their letters are printed on the CPU.
        var done = _pictures.Upload(_maker, until) && Skin is not null && Typefaces is not null;
        Atlas ??= _pictures.Atlas;
        return done;
    }
}
