namespace Tarvelo.Desktop.Screens;

/// <summary>The screens in the order they were opened; only the top one is drawn and takes input.</summary>
internal sealed class ScreenStack
{
    private readonly List<Screen> _screens = [];

    public Screen? Top => _screens.Count == 0 ? null : _screens[^1];

    public T Push<T>(T screen) where T : Screen
    {
        Top?.Suspend();
        _screens.Add(screen);
        screen.Enter();
        return screen;
    }

    public void Pop()
    {
        if (Top is not { } top)
        {
            return;
        }

        _screens.RemoveAt(_screens.Count - 1);
        top.Exit();
        Top?.Resume();
    }

    public void Clear()
    {
        while (Top is not null)
        {
            Pop();
        }
    }

    /// <param name="painter">Draws; its board is laid out for menus when a screen starts drawing.</param>
    /// <param name="blocked">Something lies over the screen, so its widgets take no input.</param>
    public void Draw(Painter painter, bool blocked)
    {
        if (Top is not { } top)
        {
            return;
        }

        var takeInput = !blocked && !top.Covered;
        top.Widgets.TakesInput = takeInput;
        painter.Board.UseMenus();
        painter.Begin();
        top.Draw(painter);
        painter.End();
        top.Widgets.Render(takeInput);
        painter.Board.UseMenus();
        top.DrawOver(painter, blocked);
    }
}
