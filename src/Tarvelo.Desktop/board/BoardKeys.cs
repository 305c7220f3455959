using Microsoft.Xna.Framework.Input;
using Tarvelo.Desktop.Screens;
using Tarvelo.Realtime;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>Hands the table's keys to the client's key map; Tab and Escape come through the screen's key hook.</summary>
internal sealed class BoardKeys(BoardScreen screen)
{
    public TableKeys Map { get; } = new();

    public bool HelpShown => Map.Help.Shown;

    /// <summary>The focus is drawn once the keys move or use it, and no longer after a press of the pointer.</summary>
    public bool FocusShown { get; set; }

    public void Step(FrameInput? frame, PlayerManager? table, bool takeInput)
    {
        if (frame is null || table is null || !takeInput)
        {
            return;
        }

        var pressed = frame.Pressed;
        for (var i = 0; i < pressed.Count; i++)
        {
            var name = pressed[i] switch
            {
                Keys.Left => "Left",
                Keys.Right => "Right",
                Keys.Space => "Space",
                Keys.G => "G",
                Keys.S => "S",
                Keys.D => "D",
                Keys.F => "F",
                Keys.C => "C",
                Keys.O => "O",
                Keys.F1 => "F1",
                _ => null,
            };
            if (name is not null)
            {
                var key = TableKeys.Map(name);
                FocusShown |= key is TableKey.FocusLeft or TableKey.FocusRight or TableKey.Select;
                Map.Press(key, table, screen.Tables);
            }
        }
    }

    /// <summary>Tab moves to the next table, Escape asks to leave (or closes the confirmation that is up).</summary>
    public void Special(Keys key, PlayerManager? table)
    {
        if (table is null)
        {
            return;
        }

        if (key == Keys.Tab)
        {
            Map.Press(TableKey.NextTable, table, screen.Tables);
        }
        else if (key == Keys.Escape)
        {
            if (screen.Tables.BetPanel.Shown)
            {
                screen.Tables.ClosePanel();
                return;
            }

            Map.Press(TableKey.Leave, table, screen.Tables);
        }
    }
}
