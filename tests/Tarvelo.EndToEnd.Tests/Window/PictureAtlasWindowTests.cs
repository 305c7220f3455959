using Tarvelo.Cards;
using Tarvelo.Desktop.Art;
using Tarvelo.Shell;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The pictures' textures are made a few a step after the first frame, and the first screens
/// open before all are made: what they show must be among the first made.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureAtlasWindowTests(GameThread window) : IClassFixture<GameThread>
{
    [Fact]
    public void The_brand_cards_and_the_back_are_made_first_and_the_atlas_fills_with_the_rest_after()
    {
        window.Run(game =>
        {
            var store = new CardStore();
            var brand = StartUpOrder.FirstPictureCodes.ToArray().Select(store.getCard).ToList();
            using var painted = PictureAtlas.Paint(store);
            var maker = new TextureMaker(game.GraphicsDevice);

            // The first screens' pictures can be made before the others are painted.
            painted.First.Wait();

            // One picture a call: a deadline already past stops after each.
            var calls = 0;
            while (painted.Atlas is null)
            {
                Assert.False(painted.Upload(maker, until: 0));
                calls++;
            }

            using var atlas = painted.Atlas;
            Assert.Equal(2 + brand.Count, calls);
            Assert.False(atlas.Complete);
            Assert.All(brand, p => Assert.True(atlas.Has(p), p.Key + " is not among the first pictures"));
            Assert.NotSame(atlas.Back, atlas[brand[0]]);
            Assert.False(atlas.Has(store.Card[CardCodes.PictureCode(7, 1)]));

            while (!painted.Upload(maker, until: 0))
            {
            }

            Assert.True(atlas.Complete);
            Assert.True(atlas.Has(store.Card[CardCodes.PictureCode(7, 1)]));
            // The four-colour twins made after the atlas sit beside their faces, not as pictures of their own.
            var twins = Enumerable.Range(0, CardCodes.FaceCount).Count(c => CardCodes.SuitOf(c) is Card.DIAMOND or Card.CLUB);
            Assert.Equal(painted.Count - 1 - twins, atlas.Count);
            var seven = store.Card[CardCodes.PictureCode(7, 1)];
            var plain = atlas[seven];
            atlas.FourColour = true;
            Assert.NotSame(plain, atlas[seven]);
            Assert.NotSame(atlas.Back, atlas[seven]);
        });
    }
}
