/*
 * Checks the proof that a deal was fixed beforehand: a commitment carries a hash, and the later
 * reveal carries the card order and salt that must produce it. ShuffleCheck is driven directly
 * through Commit and then Reveal, and its verdict, reason and on-screen mark are read back. The
 * last test sends the same pair as table messages, to show that the dispatcher passes them on. The
 * order of calls matters, since a reveal uses up the commitment before it.
 */
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

public class ShuffleCheckTests
{
    // The worked example of the game rules.
    private const string Order = "17,4,53,1,106";
    private const string Salt = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";
    private const string Hash = "0810cdaf0ad82842ce62de30e4c7daa0fd9bbcea58b3942d44a9d7c8dd31022c";

    [Fact]
    public void The_worked_example_hashes_to_its_commitment()
    {
        Assert.Equal(Hash, ShuffleCheck.HashOf(Order, Salt));
    }

    /// <summary>
    /// Each failing row changes one input of the good first row. Swapping the first two cards or
    /// one salt digit breaks the hash, and an upper-case commitment fails because the text is
    /// compared with its case. Card numbers run from 1 to 106, so 0 and 107 are refused, as are a
    /// repeated 17, a space and an empty order. Those orders would miss the hash too, yet the deck
    /// reason is the one reported.
    /// </summary>
    [Theory]
    [InlineData(1, Hash, 1, Order, Salt, ShuffleVerdict.Verified, "")]
    [InlineData(1, Hash, 1, "4,17,53,1,106", Salt, ShuffleVerdict.Failed, "the hash does not match the commitment")]
    [InlineData(1, Hash, 1, Order, "10112233445566778899aabbccddeeff00112233445566778899aabbccddeeff", ShuffleVerdict.Failed, "the hash does not match the commitment")]
    [InlineData(1, "0810CDAF0AD82842CE62DE30E4C7DAA0FD9BBCEA58B3942D44A9D7C8DD31022C", 1, Order, Salt, ShuffleVerdict.Failed, "the hash does not match the commitment")]
    [InlineData(1, Hash, 2, Order, Salt, ShuffleVerdict.Failed, "the reveal names another deal")]
    [InlineData(1, Hash, 1, "17,4,17,1,106", Salt, ShuffleVerdict.Failed, "the order is not a deck of distinct cards")]
    [InlineData(1, Hash, 1, "17,4,0,1,106", Salt, ShuffleVerdict.Failed, "the order is not a deck of distinct cards")]
    [InlineData(1, Hash, 1, "17,4,107,1,106", Salt, ShuffleVerdict.Failed, "the order is not a deck of distinct cards")]
    [InlineData(1, Hash, 1, "17, 4,53,1,106", Salt, ShuffleVerdict.Failed, "the order is not a deck of distinct cards")]
    [InlineData(1, Hash, 1, "", Salt, ShuffleVerdict.Failed, "the order is not a deck of distinct cards")]
    public void A_reveal_is_held_to_the_commitment_of_its_deal(int committedDeal, string hash, int revealedDeal, string order, string salt, ShuffleVerdict verdict, string reason)
    {
        var check = new ShuffleCheck();
        check.Commit(new DealCommitMessage(committedDeal, hash));
        // A commitment alone proves nothing to the player, so the mark stays hidden until a reveal
        // gives a verdict.
        Assert.False(check.Mark.Shown);

        check.Reveal(new DealRevealMessage(revealedDeal, order, salt));

        Assert.Equal(verdict, check.Verdict);
        Assert.Equal(reason, check.Reason);
        Assert.True(check.Mark.Shown);
        Assert.Equal(verdict == ShuffleVerdict.Verified ? ShuffleCheck.VerifiedText : ShuffleCheck.FailedText, check.Mark.Text);
    }

    [Fact]
    public void A_reveal_without_a_commitment_fails_and_a_new_commitment_starts_the_next_deal_afresh()
    {
        var check = new ShuffleCheck();
        check.Reveal(new DealRevealMessage(1, Order, Salt));
        Assert.Equal(ShuffleVerdict.Failed, check.Verdict);
        Assert.Equal("no commitment before the deal", check.Reason);

        // A second reveal of a deal already revealed is not a fresh commitment either.
        check.Commit(new DealCommitMessage(1, Hash));
        check.Reveal(new DealRevealMessage(1, Order, Salt));
        Assert.Equal(ShuffleVerdict.Verified, check.Verdict);
        // The same reveal that just passed now fails, because the first one spent the commitment.
        check.Reveal(new DealRevealMessage(1, Order, Salt));
        Assert.Equal(ShuffleVerdict.Failed, check.Verdict);

        // A new commitment wipes the failed verdict, the mark and the computed hash, so nothing of
        // deal 1 can be read as the state of deal 2.
        check.Commit(new DealCommitMessage(2, Hash));
        Assert.Equal(ShuffleVerdict.Committed, check.Verdict);
        Assert.False(check.Mark.Shown);
        Assert.Equal("", check.Computed);
    }

    [Fact]
    public void The_table_checks_the_messages_it_is_sent()
    {
        var f = new DispatcherFixture();
        // The deal number travels as text in both messages and must still match as the same deal.
        f.Send(Msg.Of("DEAL_COMMIT", ("DEAL", "1"), ("HASH", Hash)));
        Assert.Equal(ShuffleVerdict.Committed, f.Manager.Shuffle.Verdict);

        f.Send(Msg.Of("DEAL_REVEAL", ("DEAL", "1"), ("ORDER", Order), ("SALT", Salt)));

        Assert.Equal(ShuffleVerdict.Verified, f.Manager.Shuffle.Verdict);
        Assert.Equal(Hash, f.Manager.Shuffle.Computed);
        // The worked order lists five numbers, so the count follows the revealed order and not a
        // full deck.
        Assert.Equal(5, f.Manager.Shuffle.Cards);
    }
}
