using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Tarvelo.Cards;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// Makes the game's typefaces and pictures once the window is up, without holding it up: fonts
/// are read and pictures painted on worker threads, and their textures made on the GL thread a
/// slice of a few milliseconds per step, so that the window goes on drawing and answering.
/// </summary>
internal sealed class ArtLoader : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Task<FontSet> _fonts;
    private readonly Task<UiTextures.Canvases> _shapes;
    private readonly Task<PictureAtlas.Painted> _pictures;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private TextureMaker? _maker;

    public ArtLoader(GraphicsDevice device, Painting painting)
    {
        ArgumentNullException.ThrowIfNull(painting);
        _device = device;
        _fonts = Task.Run(() => Fonts.Load(device));
        _shapes = painting.Shapes;
        _pictures = painting.Pictures;
    }

    /// <summary>Starts painting the shapes and pictures on worker threads; they need no GL device, so this may run before the window is made.</summary>
    public static Painting Paint(CardStore store) => new(
        Task.Run(UiTextures.Paint),
        Task.Run(() => PictureAtlas.Paint(store)));

    /// <summary>The CPU's part of the art, under way.</summary>
    internal sealed record Painting(Task<UiTextures.Canvases> Shapes, Task<PictureAtlas.Painted> Pictures);

    public FontSet? Typefaces { get; private set; }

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
        if (_pictures.IsCompletedSuccessfully)
        {
            _pictures.Result.Dispose();
        }
    }

    /// <summary>Time since the work began.</summary>
    public TimeSpan Elapsed => _watch.Elapsed;

    /// <summary>Goes on with the part of the work that needs the GL thread, for about <paramref name="budget"/>.</summary>
    /// <returns>True once everything is made.</returns>
    /// <exception cref="Exception">What a worker's part threw (a font missing from the fonts folder).</exception>
    public bool Step(TimeSpan budget)
    {
        if (Atlas is { Complete: true })
        {
            return true;
        }

        var until = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        if (_maker is null)
        {
            if (!_fonts.IsCompleted || !_shapes.IsCompleted)
            {
                return false;
            }

            Typefaces = _fonts.GetAwaiter().GetResult();
            _maker = new TextureMaker(_device, Typefaces.System);
            Ui = UiTextures.Build(_maker, _shapes.GetAwaiter().GetResult());
            Skin = new ButtonSkin(_maker);
            return false;
        }

        if (!_pictures.IsCompleted)
        {
            return false;
        }

        var pictures = _pictures.GetAwaiter().GetResult();
        var done = pictures.Upload(_maker, until);
        Atlas ??= pictures.Atlas;
        return done;
    }
}
