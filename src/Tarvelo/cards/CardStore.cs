using System.Collections.ObjectModel;
using System.Globalization;
using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>
/// The card pictures. The app makes one and hands it to whatever shows cards.
/// Keys: "card/0" to "card/51" for the faces, "card/joker", "card/back", "card/blank".
/// </summary>
public sealed class CardStore
{
    private readonly Picture[] _faces = new Picture[CardCodes.FaceCount];

    public CardStore()
    {
        for (var code = 0; code < _faces.Length; code++)
        {
            _faces[code] = new Picture("card/" + code.ToString(CultureInfo.InvariantCulture));
        }

        Card = Array.AsReadOnly(_faces);
    }

    /// <summary>The 52 faces; position k shows picture code k.</summary>
    public ReadOnlyCollection<Picture> Card { get; }

    /// <summary>The card back.</summary>
    public Picture Fold { get; } = new("card/back");

    /// <summary>The printed joker.</summary>
    public Picture Joker { get; } = new("card/joker");

    /// <summary>An empty card place.</summary>
    public Picture Blank { get; } = new("card/blank");

    /// <summary>The picture for a picture code; any code that names nothing shows the back.</summary>
    public Picture getCard(int ID)
    {
        if (ID == CardCodes.PrintedJoker)
        {
            return Joker;
        }

        if (CardCodes.IsFace(ID))
        {
            return _faces[ID];
        }

        if (ID == CardCodes.BlankPlace)
        {
            return Blank;
        }

        return Fold;
    }
}
