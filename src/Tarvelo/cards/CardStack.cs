using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>
/// The card-flight animator: 14 flying card pictures, made once and reused, that move cards between
/// the piles, the seats and the hand. A flying card is only a picture, never part of the hand.
/// </summary>
/// <remarks>
/// Positions are board units. A card is busy (shown) from its start until it lands. With all 14 in
/// the air a face-down or face-up flight is dropped, but a flight into the hand still lands at
/// once: its landing adds the drawn card to the hand, and dropping it would lose that card.
/// </remarks>
public sealed class CardStack
{
    public const int PoolSize = 14;

    private readonly Scope _scope;
    private readonly CardStore _store;
    private readonly Tween?[] _scaling = new Tween?[PoolSize];

    public CardStack(Scope scope, CardStore store)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(store);
        _scope = scope;
        _store = store;
        Root = new View("CardStack");
        var cards = new View[PoolSize];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = Root.Add(new View("FlyingCard", shown: false) { Picture = store.Fold, Scale = 1 });
        }

        CardArray = cards;
    }

    public View Root { get; }

    /// <summary>The flying cards.</summary>
    public IReadOnlyList<View> CardArray { get; }

    /// <summary>Cards in the air now.</summary>
    public int Busy => CardArray.Count(c => c.Shown);

    /// <summary>
    /// Flies a card back into the hand and, when it lands, hands <paramref name="s"/> to
    /// <paramref name="requestedData"/> (the hand's add-card step).
    /// </summary>
    /// <returns>False when no flying card was free: the landing then ran at once, without a flight.</returns>
    public bool StartAnimation(Vec2 start, Vec2 stop, float InitailScale, float FinalScale, double time, CardSet s, Action<CardSet>? requestedData)
    {
        var flew = Fly(start, stop, InitailScale, FinalScale, time, null, card =>
        {
            card.Hide();
            requestedData?.Invoke(s);
        });
        if (!flew)
        {
            requestedData?.Invoke(s);
        }

        return flew;
    }

    /// <summary>Flies a face-down card; dropped when no flying card is free.</summary>
    public bool MoveCloseCard(Vec2 start, Vec2 stop, float InitailScale, float FinalScale, double time) =>
        Fly(start, stop, InitailScale, FinalScale, time, null, Land);

    /// <summary>Flies a face-up card showing picture code <paramref name="ID"/>; dropped when no flying card is free.</summary>
    public bool MoveOpenCard(Vec2 start, Vec2 stop, float InitailScale, float FinalScale, double time, int ID) =>
        Fly(start, stop, InitailScale, FinalScale, time, _store.getCard(ID), Land);

    private void Land(View card)
    {
        card.Hide();
        card.Picture = _store.Fold;
    }

    private bool Fly(Vec2 start, Vec2 stop, float fromScale, float toScale, double time, Picture? face, Action<View> landing)
    {
        var slot = -1;
        for (var i = 0; i < CardArray.Count; i++)
        {
            if (!CardArray[i].Shown)
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            return false;
        }

        var card = CardArray[slot];
        if (face is not null)
        {
            card.Picture = face;
        }

        card.Position = start;
        card.Scale = fromScale;
        card.Show();
        _scaling[slot]?.Kill();
        _scaling[slot] = _scope.TweenScale(card, fromScale, toScale, time);
        _scope.TweenPosition(card, stop, time, () =>
        {
            // The scale tween ends this same frame; settle it first so a flight started from the
            // landing step on this card is not overwritten by the old one.
            _scaling[slot]?.Kill();
            _scaling[slot] = null;
            card.Scale = toScale;
            card.Position = stop;
            landing(card);
        });
        return true;
    }
}
