using Microsoft.Xna.Framework;
using Tarvelo.Cards;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>
/// The pointer over the table: a press and release on a card selects it, on a pile draws from it;
/// a press on a card that moves past a few units drags it, and the release hands it to the hand's
/// drag steps (discard, show, or back into the row).
/// </summary>
internal sealed class BoardPointer(BoardScreen screen)
{
    /// <summary>How far a pressed card must move before it is dragged, in board units.</summary>
    public const float DragStart = 14f;

    private bool _wasDown;
    private Vector2 _pressAt;
    private Card? _pressed;
    private View? _pressedPile;
    private Draggable? _drag;
    private bool _inWindow;

    /// <summary>Where the pointer is, in board units.</summary>
    public Vector2 At { get; private set; } = new(-1000, -1000);

    /// <summary>The card under the pointer while nothing is pressed; it is drawn lifted.</summary>
    public Card? Hovered { get; private set; }

    /// <summary>The card being dragged, or null.</summary>
    public Card? Dragged => _drag is { IsDragging: true } d ? d.Card : null;

    public void Step(Painter p, PlayerManager? table, bool takeInput)
    {
        var frame = screen.KitFrame;
        if (frame is null)
        {
            return;
        }

        var mouse = frame.Current;
        var board = p.Board;
        At = (mouse.Position.ToVector2() - board.Offset) / board.Scale;
        var window = board.Window;
        _inWindow = At.X >= window.X && At.X < window.Right && At.Y >= window.Y && At.Y < window.Bottom;
        var down = mouse.IsLeftButtonDown && takeInput;
        if (table is null)
        {
            Reset();
            _wasDown = down;
            return;
        }

        var hand = table.Hand;
        if (_drag is { IsDragging: false })
        {
            // The hand ended the drag itself (a new deal, the table went away).
            _drag = null;
            _pressed = null;
        }

        if (down && !_wasDown)
        {
            screen.Keys.FocusShown = false;
            _pressAt = At;
            _pressed = CardAt(hand, At);
            _pressedPile = _pressed is null ? PileAt(table.Deck, At) : null;
        }
        else if (down && _pressed is not null)
        {
            if (_drag is null && Vector2.Distance(At, _pressAt) > DragStart && hand.GetDraggable(_pressed) is { } drag && drag.OnBeginDrag())
            {
                _drag = drag;
            }

            _drag?.OnDrag(new Vec2(At.X, At.Y));
        }
        else if (!down && _wasDown)
        {
            Release(table);
        }

        _wasDown = down;
        Hovered = down || !takeInput ? null : CardAt(hand, At);
    }

    private void Release(PlayerManager table)
    {
        if (_drag is { } drag)
        {
            // Let go outside the window, the drag is called off: the card goes back to the place it
            // was taken from. Over nothing on the board it re-enters the row where it was let go.
            if (_inWindow)
            {
                drag.OnDrag(new Vec2(At.X, At.Y));
                drag.OnEndDrag();
            }
            else
            {
                drag.OnCancelDrag();
            }
        }
        else if (_pressed is { } card && CardAt(table.Hand, At) == card)
        {
            card.Click();
        }
        else if (_pressedPile is { } pile && PileAt(table.Deck, At) == pile)
        {
            pile.Click();
        }

        Reset();
    }

    private void Reset()
    {
        if (_drag is { IsDragging: true } d)
        {
            d.OnEndDrag();
        }

        _drag = null;
        _pressed = null;
        _pressedPile = null;
    }

    /// <summary>The card of the row under <paramref name="at"/>: the one drawn on top, so the rightmost that holds it.</summary>
    public static Card? CardAt(CardHolderScript hand, Vector2 at)
    {
        var children = hand.Container.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is Card { Shown: true } card && Area(card).Contains(at.X, at.Y))
            {
                return card;
            }
        }

        return null;
    }

    private static View? PileAt(GameDeck deck, Vector2 at)
    {
        if (!deck.Panel.ShownInHierarchy)
        {
            return null;
        }

        if (TableDrawing.Pile(deck.CloseDeck.Position).Contains(at.X, at.Y))
        {
            return deck.CloseDeck;
        }

        return TableDrawing.Pile(deck.OpenDeckImage.Position).Contains(at.X, at.Y) ? deck.OpenDeckImage : null;
    }

    private static RectangleF Area(View card)
    {
        var r = BoardRect.OfCard(card);
        return new RectangleF(r.X, r.Y, r.Width, r.Height);
    }
}

/// <summary>A rectangle in board units for hit tests.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    public static RectangleF Of(BoardArea a) => new(a.X, a.Y, a.Width, a.Height);
}
