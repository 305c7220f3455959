/*
 * Pins down how CardSet decodes one JSON record: the fields are read as RANK, CARD_INDEX, SUIT,
 * INDEX and JOKER in that order, and the first one that is missing or bad ends the decoding.
 * Fields already read keep their values and the rest stay at 0 or false, with no exception. Each
 * case parses a text, builds a CardSet from the root element and compares it by value with an
 * expected one. The remaining tests cover elements without a live document and the part the ID
 * plays in equality.
 */
using System.Text.Json;
using Tarvelo.Cards;

namespace Tarvelo.Tests.Cards;

public class CardSetTests
{
    /// <summary>
    /// Each row is the JSON followed by the expected rank, index, suit, id and joker. Reading goes
    /// by key, so the order within the text does not matter. A number has to be written as an
    /// integer: SUIT 2.0 stops the decoding after 12 and 24, and RANK 1e1 stops it at once,
    /// although both are whole numbers.
    /// </summary>
    [Theory]
    // Strings and numbers read alike; "JOKER" is a word in any case or the JSON literal.
    [InlineData("""{"RANK":"12","CARD_INDEX":"24","SUIT":"2","INDEX":"77","JOKER":"false"}""", 12, 24, 2, 77, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 12, 24, 2, 77, true)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":false}""", 12, 24, 2, 77, false)]
    [InlineData("""{"RANK":"1","CARD_INDEX":"0","SUIT":"1","INDEX":"3","JOKER":" TRUE "}""", 1, 0, 1, 3, true)]
    [InlineData("""{"RANK":"1","CARD_INDEX":"0","SUIT":"1","INDEX":"3","JOKER":"True"}""", 1, 0, 1, 3, true)]
    [InlineData("""{"JOKER":true,"INDEX":9,"SUIT":3,"CARD_INDEX":-5,"RANK":4}""", 4, -5, 3, 9, true)]
    [InlineData("""{"RANK":" 12 ","CARD_INDEX":"\t24\n","SUIT":"+2","INDEX":"-1","JOKER":"false"}""", 12, 24, 2, -1, false)]
    // Missing keys read as empty text, which ends the decoding there.
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77}""", 12, 24, 2, 77, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"INDEX":77,"JOKER":true}""", 12, 24, 0, 0, false)]
    [InlineData("""{"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 0, 0, 0, 0, false)]
    [InlineData("""{"rank":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 0, 0, 0, 0, false)]
    [InlineData("{}", 0, 0, 0, 0, false)]
    // A bad value at each position keeps what came before and nothing after.
    [InlineData("""{"RANK":"x","CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 0, 0, 0, 0, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":"1.5","SUIT":2,"INDEX":77,"JOKER":true}""", 12, 0, 0, 0, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":2.0,"INDEX":77,"JOKER":true}""", 12, 24, 0, 0, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":"2147483648","JOKER":true}""", 12, 24, 2, 0, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":"yes"}""", 12, 24, 2, 77, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":1}""", 12, 24, 2, 77, false)]
    [InlineData("""{"RANK":null,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 0, 0, 0, 0, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":[24],"SUIT":2,"INDEX":77,"JOKER":true}""", 12, 0, 0, 0, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":{"v":2},"INDEX":77,"JOKER":true}""", 12, 24, 0, 0, false)]
    [InlineData("""{"RANK":1e1,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 0, 0, 0, 0, false)]
    [InlineData("""{"RANK":"","CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 0, 0, 0, 0, false)]
    [InlineData("""{"RANK":true,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 0, 0, 0, 0, false)]
    // A lone surrogate cannot be decoded as text: it is a bad value like any other.
    [InlineData("""{"RANK":"\uD800","CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""", 0, 0, 0, 0, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":"\uDC00x","INDEX":77,"JOKER":true}""", 12, 24, 0, 0, false)]
    [InlineData("""{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":"\uD800"}""", 12, 24, 2, 77, false)]
    // Not an object: nothing decodes.
    [InlineData("""[{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}]""", 0, 0, 0, 0, false)]
    [InlineData("\"12\"", 0, 0, 0, 0, false)]
    [InlineData("12", 0, 0, 0, 0, false)]
    [InlineData("true", 0, 0, 0, 0, false)]
    [InlineData("null", 0, 0, 0, 0, false)]
    public void Decodes_a_record(string json, int rank, int index, int suit, int id, bool joker)
    {
        // The document has to stay open until the constructor has run, because the root element
        // reads from it.
        using var doc = JsonDocument.Parse(json);

        var card = new CardSet(doc.RootElement);

        // A false joker looks the same whether it was decoded or decoding stopped there, so the
        // rows with a bad JOKER differ from a plain false only in their input.
        Assert.Equal(new CardSet(rank, index, suit, id, joker), card);
    }

    [Fact]
    public void An_element_with_no_document_or_a_disposed_one_decodes_as_nothing()
    {
        // A default element belongs to no document, so reading properties from it throws
        // InvalidOperationException; the constructor has to turn that into the start values.
        Assert.Equal(new CardSet(0, 0, 0, 0, false), new CardSet(default(JsonElement)));

        var doc = JsonDocument.Parse("""{"RANK":12,"CARD_INDEX":24,"SUIT":2,"INDEX":77,"JOKER":true}""");
        // The element is a struct that outlives its document. Once the document is disposed,
        // reading the element throws ObjectDisposedException, and this must not leave the
        // constructor either.
        var element = doc.RootElement;
        doc.Dispose();

        Assert.Equal(new CardSet(0, 0, 0, 0, false), new CardSet(element));
    }

    [Fact]
    public void Equal_rank_and_suit_with_different_ids_are_different_cards()
    {
        // The two records differ only in INDEX, 8 against 60. INDEX fills ID, while CARD_INDEX
        // fills index, and the two are easily mixed up.
        using var a = JsonDocument.Parse("""{"RANK":5,"CARD_INDEX":17,"SUIT":2,"INDEX":8,"JOKER":false}""");
        using var b = JsonDocument.Parse("""{"RANK":5,"CARD_INDEX":17,"SUIT":2,"INDEX":60,"JOKER":false}""");

        var first = new CardSet(a.RootElement);
        var second = new CardSet(b.RootElement);

        Assert.Equal(first.index, second.index);
        Assert.NotEqual(first.ID, second.ID);
        // Equality includes the ID, so code that compares whole records can tell two cards with
        // the same face apart.
        Assert.NotEqual(first, second);
    }
}
