using Microsoft.Xna.Framework.Graphics;
using Tarvelo.Cards;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// Every picture a screen object can name, by its key, made in code at start-up.
/// A key the atlas does not know draws the card back, as an unknown picture code does.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    private readonly Dictionary<string, Texture2D> _byKey;

    private PictureAtlas(Dictionary<string, Texture2D> byKey, Texture2D back, Texture2D marker)
    {
        _byKey = byKey;
        Back = back;
        JokerMarker = marker;
    }

    public Texture2D Back { get; }

    /// <summary>The round badge laid on a card that plays as a joker.</summary>
    public Texture2D JokerMarker { get; }

    public int Count => _byKey.Count;

    public Texture2D this[Picture? picture] =>
        picture is not null && _byKey.TryGetValue(picture.Key, out var t) ? t : Back;

    public static PictureAtlas Build(TextureMaker maker, CardStore store)
    {
        var jobs = new List<(string Key, Func<CardDesign> Paint)>();
        for (var code = 0; code < CardCodes.FaceCount; code++)
        {
            var c = code;
            jobs.Add((store.Card[code].Key, () => CardFaces.Face(c)));
        }

        jobs.Add((store.Joker.Key, CardFaces.Joker));
        jobs.Add((store.Fold.Key, CardFaces.Back));
        jobs.Add((store.Blank.Key, CardFaces.Empty));
        jobs.Add(("marker/joker", () => CardFaces.JokerMarker(64)));
        for (var i = 0; i < Tarvelo.Account.AvatarList.Count; i++)
        {
            var index = i;
            jobs.Add(("avatar/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), () => new CardDesign(AvatarArt.Portrait(index), [])));
        }

        // The painting is pure CPU work and runs on every core; the upload stays on this thread.
        var designs = new CardDesign[jobs.Count];
        Parallel.For(0, jobs.Count, i => designs[i] = jobs[i].Paint());

        var byKey = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        for (var i = 0; i < jobs.Count; i++)
        {
            byKey[jobs[i].Key] = maker.FromDesign(designs[i]);
        }

        var marker = byKey["marker/joker"];
        byKey.Remove("marker/joker");
        return new PictureAtlas(byKey, byKey[store.Fold.Key], marker);
    }

    public void Dispose()
    {
        foreach (var t in _byKey.Values)
        {
            t.Dispose();
        }

        JokerMarker.Dispose();
    }
}
