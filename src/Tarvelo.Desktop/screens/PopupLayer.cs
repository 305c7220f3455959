using Microsoft.Xna.Framework;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The app-wide layer over every screen: the deal countdown, the loading overlay, the message box
/// and the quit confirmation, in that order from bottom to top. Each box has its own widgets so
/// that a box on top also covers the buttons of the one beneath.
/// </summary>
internal sealed class PopupLayer : IDisposable
{
    private const float BoxWidth = 860f;
    private const float HeaderHeight = 92f;
    private const float TextSize = 31f;

    private readonly ScreenKit _kit;
    private readonly PopController _pop;
    private readonly AppLoading _loading;
    private readonly NewAnimation _countdown;
    private readonly WidgetLayer _messageWidgets;
    private readonly WidgetLayer _quitWidgets;
    private string? _captionSeen;
    private string _captionMeasured = "";

    public PopupLayer(ScreenKit kit)
    {
        _kit = kit;
        _pop = kit.Services.Pop;
        _loading = kit.Services.Loading;
        _countdown = kit.Services.Countdown;
        _messageWidgets = kit.NewWidgetLayer();
        _quitWidgets = kit.NewWidgetLayer();
    }

    /// <summary>True while a box, the overlay or the page cover lies over the screen, which then takes no input.</summary>
    public bool Blocking =>
        _pop.Panel.ShownInHierarchy || _pop.QuitPanel.ShownInHierarchy || _loading.Panel.ShownInHierarchy || (PageCover?.ShownInHierarchy ?? false);

    /// <summary>The request layer's page loader, drawn as a cover while the app changes screen; none before the account services exist.</summary>
    public View? PageCover { get; set; }

    /// <summary>The message box's body (below its title band) in the last frame, for tests.</summary>
    public BoardArea? MessageBody { get; private set; }

    public WidgetLayer MessageWidgets => _messageWidgets;

    public WidgetLayer QuitWidgets => _quitWidgets;

    public void Draw(Painter p)
    {
        p.Board.UseMenus();
        p.Begin();
        DrawCountdown(p);
        DrawPageCover(p);
        DrawLoading(p);
        p.End();

        MessageBody = null;
        _messageWidgets.TakesInput = !_pop.QuitPanel.ShownInHierarchy;
        if (_pop.Panel.ShownInHierarchy)
        {
            p.Begin();
            var body = DrawBox(p, _pop.title.Text, _pop.description.Text);
            MessageBody = body;
            p.End();
            _messageWidgets.PlaceButton(_pop.CloseButton, BoardArea.Around(new Vector2(body.Centre.X, body.Bottom - 66f), 260f, 76f), ButtonKind.Primary);
        }

        // The quit box, when shown, lies over the message box and takes the input instead.
        _messageWidgets.Render(takeInput: !_pop.QuitPanel.ShownInHierarchy);

        if (_pop.QuitPanel.ShownInHierarchy)
        {
            p.Begin();
            var title = Panels.ChildText(_pop.QuitPanel, "Title");
            var text = Panels.ChildText(_pop.QuitPanel, "Description");
            var body = DrawBox(p, title, text);
            p.End();
            var y = body.Bottom - 66f;
            _quitWidgets.PlaceButton(_pop.QuitYes, BoardArea.Around(new Vector2(body.Centre.X - 150f, y), 250f, 76f), ButtonKind.Danger);
            _quitWidgets.PlaceButton(_pop.QuitNo, BoardArea.Around(new Vector2(body.Centre.X + 150f, y), 250f, 76f), ButtonKind.Secondary);
        }

        _quitWidgets.Render(takeInput: true);
    }

    public void Dispose()
    {
        _messageWidgets.Dispose();
        _quitWidgets.Dispose();
    }

    /// <summary>Dims the screen and draws a box with a title band and wrapped text; returns the body below the band.</summary>
    private static BoardArea DrawBox(Painter p, string title, string text)
    {
        p.FillWindow(Colours.Dim);

        var lines = p.Wrap(text, BoxWidth - 120f, TextSize);
        var lineHeight = p.LineHeight(TextSize) * 1.15f;
        var bodyHeight = 56f + (lines.Count * lineHeight) + 48f + 76f + 28f;
        var height = HeaderHeight + bodyHeight;
        var box = BoardArea.Around(new Vector2(Board.Width / 2f, Board.Height / 2f), BoxWidth, height);

        p.Shadow(box.Offset(0, 14f), 40f, Colours.Faded(Color.Black, 0.7f));
        p.Rounded(box.Inflate(4f), 34f, Colours.PanelRim);
        p.Rounded(box, 30f, Colours.PanelBody);

        var header = new BoardArea(box.X, box.Y, box.Width, HeaderHeight);
        p.Rounded(header, 30f, Colours.PanelHeader);
        p.Fill(new BoardArea(header.X, header.Bottom - 32f, header.Width, 32f), Colours.PanelHeader);
        p.Fill(new BoardArea(header.X, header.Bottom - 3f, header.Width, 3f), Colours.PanelRim);
        p.Text(title, header.Centre, 40f, Colours.Title, weight: 1f, shadow: Colours.Faded(Color.Black, 0.45f));

        var body = new BoardArea(box.X, header.Bottom, box.Width, bodyHeight);
        var y = body.Y + 56f + (lineHeight / 2f);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            p.Text(line, new Vector2(body.Centre.X, y), TextSize, Colours.PanelInk);
            y += lineHeight;
        }

        return body;
    }

    private void DrawLoading(Painter p)
    {
        if (!_loading.Panel.ShownInHierarchy)
        {
            return;
        }

        p.FillWindow(Colours.Faded(Color.Black, 0.62f));
        var panel = BoardArea.Around(new Vector2(Board.Width / 2f, Board.Height / 2f), 420f, 300f);
        p.Shadow(panel.Offset(0, 10f), 30f, Colours.Faded(Color.Black, 0.6f));
        p.Rounded(panel, 28f, new Color(14, 48, 32) * 0.96f);
        p.Rounded(panel.Inflate(-3f), 26f, new Color(22, 70, 46) * 0.96f);

        var spin = (float)(_kit.Loop.Now * 5.0 % (Math.PI * 2));
        var ring = BoardArea.Around(new Vector2(panel.Centre.X, panel.Y + 112f), 120f, 120f);
        p.Texture(p.Ui.Arc, ring, Colours.Faded(Colours.GoldLine, 0.25f), spin + MathF.PI);
        p.Texture(p.Ui.Arc, ring, Colours.GoldLine, spin);

        var caption = _loading.Fec;
        if (caption.ShownInHierarchy)
        {
            // Measured without the dots so the word stays put while they cycle.
            if (caption.Text != _captionSeen)
            {
                _captionSeen = caption.Text;
                _captionMeasured = caption.Text.TrimEnd('.') + "...";
            }

            var left = panel.Centre.X - (p.Measure(_captionMeasured, 38f).X / 2f);
            p.Text(caption.Text, new Vector2(left, panel.Bottom - 64f), 38f, Colours.Caption, Align.Left, weight: 0.8f);
        }
    }

    private void DrawPageCover(Painter p)
    {
        if (PageCover is not { ShownInHierarchy: true })
        {
            return;
        }

        p.FillWindow(Colours.Faded(Colours.Letterbox, 0.9f));
        var turn = (float)(_kit.Loop.Now * 300.0 % 360.0);
        Panels.Spinner(p, new Vector2(Board.Width / 2f, Board.Height / 2f - 30f), turn, turn * 5f / 7f, turn * 3f / 7f);
        p.Text("Tarvelo", new Vector2(Board.Width / 2f, (Board.Height / 2f) + 130f), 44f, Colours.Title, weight: 1f);
    }

    private void DrawCountdown(Painter p)
    {
        if (!_countdown.Root.ShownInHierarchy)
        {
            return;
        }

        var centre = new Vector2(Board.Width / 2f, Board.Height / 2f);
        var numbers = _countdown.CountDown;
        for (var i = 0; i < numbers.Count; i++)
        {
            var number = numbers[i];
            if (!number.ShownInHierarchy)
            {
                continue;
            }

            var s = number.Scale;
            var a = number.Alpha;
            p.Texture(p.Ui.Glow, BoardArea.Around(centre, 620f * s, 620f * s), Colours.Faded(new Color(255, 210, 110), 0.55f * a));
            p.Texture(p.Ui.Disc, BoardArea.Around(centre, 316f * s, 316f * s), Colours.Faded(Colours.GoldLine, a));
            p.Texture(p.Ui.Disc, BoardArea.Around(centre, 296f * s, 296f * s), Colours.Faded(new Color(16, 64, 40), a));
            p.Text(number.Text, centre + new Vector2(0f, 4f * s), 190f, Colours.Faded(Colours.Title, a), weight: 2f, shadow: Colours.Faded(Color.Black, 0.5f * a), zoom: s);
        }
    }
}
