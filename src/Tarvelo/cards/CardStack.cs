using System.Runtime.ExceptionServices;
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
/// Every flight is moved by one frame hook of the stack, its state kept per card, so starting a
/// flight allocates nothing: cards are dealt several times a second all game long.
/// </remarks>
public sealed class CardStack
{
    public const int PoolSize = 14;

    private readonly Scope _scope;
    private readonly CardStore _store;
    private readonly Flight[] _flights = new Flight[PoolSize];
    private Hook? _hook;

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
        var flew = Fly(start, stop, InitailScale, FinalScale, time, null, s, requestedData);
        if (!flew)
        {
            requestedData?.Invoke(s);
        }

        return flew;
    }

    /// <summary>Flies a face-down card; dropped when no flying card is free.</summary>
    public bool MoveCloseCard(Vec2 start, Vec2 stop, float InitailScale, float FinalScale, double time) =>
        Fly(start, stop, InitailScale, FinalScale, time, null, null, null);

    /// <summary>Flies a face-up card showing picture code <paramref name="ID"/>; dropped when no flying card is free.</summary>
    public bool MoveOpenCard(Vec2 start, Vec2 stop, float InitailScale, float FinalScale, double time, int ID) =>
        Fly(start, stop, InitailScale, FinalScale, time, _store.getCard(ID), null, null);

    private bool Fly(Vec2 start, Vec2 stop, float fromScale, float toScale, double time, Picture? face, CardSet? intoHand, Action<CardSet>? landing)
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
        ObjectDisposedException.ThrowIf(_scope.IsDisposed, _scope);
        _hook ??= _scope.OnFrame(Step);
        var loop = _scope.Loop;
        _flights[slot] = new Flight
        {
            Running = true,
            Start = _scope.Now,
            Seconds = Math.Max(0, time),
            From = start,
            To = stop,
            FromScale = fromScale,
            ToScale = toScale,
            IntoHand = intoHand,
            Landing = landing,

            // A flight started while the frame hooks run moves from the next frame on, as a
            // hook added in the middle of a frame does.
            FirstFrame = loop.RunningFrameHooks ? loop.FrameCount + 1 : loop.FrameCount,
        };
        return true;
    }

    private void Step()
    {
        var now = _scope.Now;
        var frame = _scope.Loop.FrameCount;
        ExceptionDispatchInfo? fault = null;
        for (var i = 0; i < _flights.Length; i++)
        {
            ref var f = ref _flights[i];
            if (!f.Running || frame < f.FirstFrame)
            {
                continue;
            }

            var card = CardArray[i];
            var t = (float)(f.Seconds <= 0 ? 1 : Math.Clamp((now - f.Start) / f.Seconds, 0, 1));
            if (t < 1)
            {
                card.Scale = f.FromScale + ((f.ToScale - f.FromScale) * t);
                card.Position = Vec2.Lerp(f.From, f.To, t);
                continue;
            }

            card.Scale = f.ToScale;
            card.Position = f.To;
            var intoHand = f.IntoHand;
            var landing = f.Landing;

            // Cleared before the landing runs: the landing may start the next flight on this card.
            f = default;
            card.Hide();
            if (intoHand is null)
            {
                card.Picture = _store.Fold;
                continue;
            }

            try
            {
                landing?.Invoke(intoHand);
            }
            catch (Exception ex)
            {
                // The other cards still land this frame; the loop logs the first fault after.
                fault ??= ExceptionDispatchInfo.Capture(ex);
            }
        }

        fault?.Throw();
    }

    private struct Flight
    {
        public bool Running;
        public double Start;
        public double Seconds;
        public Vec2 From;
        public Vec2 To;
        public float FromScale;
        public float ToScale;
        public CardSet? IntoHand;
        public Action<CardSet>? Landing;
        public long FirstFrame;
    }
}
