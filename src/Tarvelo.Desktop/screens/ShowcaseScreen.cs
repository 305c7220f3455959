using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>The showcase on its own: a dealt hand judged by the meld rules, with the app's boxes and overlays at work.</summary>
internal sealed class ShowcaseScreen : Screen
{
    private readonly ShowcaseDrawing _drawing;

    public ShowcaseScreen(ScreenKit kit)
        : base(kit)
    {
        var s = kit.Services;
        Showcase = new Showcase(Scope, s.Store, s.Pop, s.Loading, s.Countdown, s.Random);
        _drawing = new ShowcaseDrawing(Showcase, kit);
    }

    public Showcase Showcase { get; }

    /// <summary>Where the cards of the hand were drawn in the last frame, for tests.</summary>
    public IReadOnlyList<BoardArea> CardRects => _drawing.CardRects;

    public override void Draw(Painter painter)
    {
        painter.Board.UseTable();
        _drawing.Draw(painter, Widgets);
    }
}
