using Tarvelo.Account;
using Tarvelo.Cards;
using Tarvelo.Engine;

namespace Tarvelo.Table;

/// <summary>One opponent seat: name, avatar, timer, score, status and the toss card.</summary>
public sealed class BasePlayer : Seat
{
    private readonly CardStore _store;

    /// <summary>An empty, hidden seat whose card sits at <paramref name="position"/>, the anchor of flights to and from it.</summary>
    public BasePlayer(ITableSession session, AvatarList avatars, CardStore store, Vec2 position, string name = "BasePlayer")
        : base(name, session, avatars)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        PlayerName = Root.Add(new View("PlayerName"));
        CardIcon = Root.Add(new View("CardIcon", shown: false));
        Card = [CardIcon.Add(new View("Card") { Picture = store.Fold, Position = position })];

        // A seat waits hidden and empty until a player is placed on it.
        Root.Hide();
    }

    public View PlayerName { get; }

    /// <summary>The display name as last set.</summary>
    public string p_name { get; private set; } = "";

    /// <summary>Holder of the toss card.</summary>
    public View CardIcon { get; }

    /// <summary><c>Card[0]</c> shows the toss card and anchors the seat's card flights.</summary>
    public IReadOnlyList<View> Card { get; }

    /// <summary>Seats a player: name, id and avatar <paramref name="pi"/> (a number as text).</summary>
    /// <remarks>An avatar number that is not an index of the avatar list keeps the previous picture.</remarks>
    public void initName(string name, string ID, string pi)
    {
        PlayerName.Text = name ?? "";
        p_name = name ?? "";
        Pic.Tint = Rgba.White;
        PlayerID = ID ?? "";
        SetAvatar(pi);
        SetDiscard([]);
        ShowScoreUnlessPoints();
    }

    public override string getName() => p_name;

    public void Show() => Root.Show();

    /// <summary>Hides the seat; a hidden seat never keeps its toss card.</summary>
    public void Hide()
    {
        Root.Hide();
        OnDisable();
    }

    public void OnDisable() => ResetCard();

    public void ShowTossCard(CardSet card)
    {
        ArgumentNullException.ThrowIfNull(card);
        CardIcon.Show();
        Card[0].Picture = _store.getCard(card.index);
    }

    public void ResetCard()
    {
        CardIcon.Hide();
        Card[0].Picture = _store.Fold;
    }

    /// <summary>Board position of <c>Card[0]</c>.</summary>
    public Vec2 CardPosition() => Card[0].Position;
}
