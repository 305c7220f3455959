using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.UI;

namespace Tarvelo.FrameBench;

/// <summary>
/// The least a window with letters costs: the empty window that also prints one line with the
/// game's font through a sprite batch in its first frame (the batch's shaders and the font's
/// glyph atlas made on the way, as any first screen with text must).
/// </summary>
internal sealed class LettersGame : MeteredGame
{
    private SpriteBatch? _batch;
    private FontSystem? _fonts;

    public LettersGame()
        : base("Letters")
    {
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        using var font = typeof(MyraEnvironment).Assembly.GetManifestResourceStream("Myra.Resources.Inter-Regular.ttf")!;
        _fonts.AddFont(font);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        _batch!.Begin();
        _fonts!.GetFont(28).DrawText(_batch, "Sign in with your mobile number", new Vector2(400, 340), Color.White);
        _batch.End();
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        _batch?.Dispose();
        _fonts?.Dispose();
        base.UnloadContent();
    }
}

/// <summary>
/// The least a window of the widget toolkit costs: its default stylesheet, a label, a text box
/// and a button, laid out and drawn in the first frame.
/// </summary>
internal sealed class WidgetsGame : MeteredGame
{
    private Myra.Graphics2D.UI.Desktop? _desktop;

    public WidgetsGame()
        : base("Widgets")
    {
    }

    protected override void LoadContent()
    {
        MyraEnvironment.Game = this;
        var panel = new VerticalStackPanel { Spacing = 12, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        panel.Widgets.Add(new Label { Text = "Sign in with your mobile number" });
        panel.Widgets.Add(new TextBox { Width = 320, Text = "98765 43210" });
        panel.Widgets.Add(new Button { Content = new Label { Text = "LOGIN" } });
        _desktop = new Myra.Graphics2D.UI.Desktop { Root = panel };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        _desktop!.Render();
        base.Draw(gameTime);
    }
}
