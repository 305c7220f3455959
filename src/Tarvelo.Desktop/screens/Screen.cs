using Microsoft.Xna.Framework.Input;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// One screen of the game. It owns a scope for its tasks and a layer of widgets; both end when
/// the screen exits. It reads its screen objects each frame and draws them.
/// </summary>
internal abstract class Screen
{
    protected Screen(ScreenKit kit)
    {
        Kit = kit;
        Scope = kit.Loop.Root.CreateChild();
        Widgets = kit.NewWidgetLayer();
    }

    public Scope Scope { get; }

    public WidgetLayer Widgets { get; }

    protected ScreenKit Kit { get; }

    /// <summary>Called once when the screen is pushed.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>Another screen went on top of this one.</summary>
    public virtual void Suspend()
    {
    }

    /// <summary>The screen above this one exited.</summary>
    public virtual void Resume()
    {
    }

    /// <summary>Ends the screen's tasks and widgets.</summary>
    public virtual void Exit()
    {
        Scope.Dispose();
        Widgets.Dispose();
    }

    /// <summary>Draws the screen's sprites with <paramref name="painter"/> and places its widgets.</summary>
    public abstract void Draw(Painter painter);

    /// <summary>
    /// Draws what lies over the screen's own widgets (its dialogs) and places their widgets; runs
    /// after the screen's widgets were drawn. Nothing by default.
    /// </summary>
    /// <param name="blocked">A box of the app lies over the screen: the dialog's widgets take no input.</param>
    public virtual void DrawOver(Painter painter, bool blocked)
    {
    }

    /// <summary>True while a dialog of the screen covers it, so its own widgets take no input.</summary>
    public virtual bool Covered => false;

    /// <summary>
    /// True for a screen drawn from the typefaces, the shapes and the brand's cards alone, which
    /// are made first at start-up; any other screen is not drawn until every picture is made.
    /// </summary>
    public virtual bool DrawsWithFirstPictures => false;

    /// <summary>A key pressed while nothing of the app lies over the screen; runs on the loop.</summary>
    /// <param name="key">Escape, Enter or Tab.</param>
    /// <param name="shift">Shift was held: Shift+Tab steps back through the fields.</param>
    /// <remarks>Escape is the back key: by default it asks whether to quit.</remarks>
    public virtual void Key(Keys key, bool shift)
    {
        if (key == Keys.Escape)
        {
            Kit.Services.Pop.ShowQuit();
        }
    }
}
