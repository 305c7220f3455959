using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>
/// One group badge: sits under a group of the hand, names its type and colours the cards' strips.
/// </summary>
/// <remarks>
/// <see cref="View.Position"/> is the first card's position, that is its centre, as the hand lays
/// cards out; the badge starts at that card's left edge (half a card width left of it) and spans <see cref="Width"/>.
/// </remarks>
public sealed class CardGroupScript : View
{
    public const string InvalidWord = "Invalid";
    public const string ImpureWord = "Impure";
    public const string PureWord = "Pure";
    public const string SetWord = "Set";

    private readonly CardSuit _verdict = new();

    public CardGroupScript()
        : base("CardGroup", shown: false)
    {
        GroupType = Add(new View("GroupType"));
        TypeIcon = Add(new View("TypeIcon"));
    }

    /// <summary>The type word.</summary>
    public View GroupType { get; }

    /// <summary>Shows <see cref="Cross"/> or <see cref="Check"/>.</summary>
    public View TypeIcon { get; }

    /// <summary>Icon of an invalid group.</summary>
    public Picture Cross { get; set; } = new("icon/cross");

    /// <summary>Icon of any valid group.</summary>
    public Picture Check { get; set; } = new("icon/check");

    // Strip colours of the cards in a group of each type; the board may set its own.
    public Rgba _pure = new(0.20f, 0.72f, 0.36f, 1f);
    public Rgba _impure = new(0.16f, 0.62f, 0.78f, 1f);
    public Rgba _invalid = new(0.86f, 0.26f, 0.24f, 1f);
    public Rgba _set = new(0.36f, 0.42f, 0.90f, 1f);

    /// <summary>The cards of the group the badge stands for.</summary>
    public List<Card> CardArray { get; } = new(CardHolderScript.PoolSize);

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Sizes, places and labels the badge for its cards; nothing for an empty badge.</summary>
    public void CompleteGroup()
    {
        var n = CardArray.Count;
        if (n == 0)
        {
            return;
        }

        Width = BoardLayout.BadgeWidth(n);
        Height = BoardLayout.BadgeHeight;
        Position = CardArray[0].Position;
        GameRules.GroupValidation(CardArray, _verdict);
        switch (_verdict.type)
        {
            case CardSuit.IMPURE:
                ShowType(ImpureWord, _impure);
                TypeIcon.Picture = Check;
                break;
            case CardSuit.PURE:
                ShowType(PureWord, _pure);
                TypeIcon.Picture = Check;
                break;
            case CardSuit.SET:
                ShowType(SetWord, _set);
                TypeIcon.Picture = Check;
                break;
            default:
                ShowType(InvalidWord, _invalid);
                TypeIcon.Picture = Cross;
                break;
        }

        TypeIcon.Show();
    }

    /// <summary>
    /// Shows the word and colours every card's strip; a one-card badge shows no word and keeps its
    /// card's strip as it was.
    /// </summary>
    public void ShowType(string type, Rgba c)
    {
        if (CardArray.Count > 1)
        {
            GroupType.Text = type;
            GroupType.Show();
            for (var i = 0; i < CardArray.Count; i++)
            {
                CardArray[i].Strip.Tint = c;
            }

            return;
        }

        GroupType.Text = "";
        GroupType.Hide();
        TypeIcon.Hide();
    }
}
