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
}
