/*
 * Checks how bots play at a practice table: when they take the open card, how long they wait, when
 * they show and when they drop. The first test puts single hands to the brain directly. The other
 * two seat one human with an idle client, so the game moves on only by the bots' moves and the
 * human's turns running out, and then read the evidence from the messages that human received.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

public sealed class BotTests
{
    [Theory]
    // 7s wild. The open card lowers the points: it completes a run.
    [InlineData("6H 7H 8H 9S 10S KD KS KC 2D 3D 5C 4S QH", "JS", true)]
    // It lowers them by taking the place of a high card.
    [InlineData("6H 7H 8H 9S 10S JS KD KS KC 2D 3D 4D QH", "5D", true)]
    // It only stands in for a card of the same points: the closed pile it is.
    [InlineData("2H 3H 4H 9S 10S JS KD KS KC 2D 3D 4D QH", "QC", false)]
    public void A_bot_takes_the_open_card_only_when_that_lowers_its_points(string hand, string open, bool takes)
    {
        var brain = new BotBrain(new MeldSolver());

        Assert.Equal(takes, brain.TakesOpen(Hands.Cards(hand), Hands.Parse(open, 99), 7));
    }

    [Fact]
    public void A_bot_pauses_one_to_four_seconds_before_each_move_and_shows_only_valid_hands()
    {
        var rig = new TableRig(TableRig.Kind(GameType.Practice, Variant.Pool, PoolLimit.Points101, 6), new ScriptedSource(31));
        var pauses = new List<TimeSpan>();
        // Must be set before the join, so that the first bot timers are seen too. A timer's due
        // time less the rig's clock is the pause; entries with no due time are left out.
        rig.Inspect = (step, r) => pauses.AddRange(step.Timers.Where(t => t.Key.StartsWith("bot:", StringComparison.Ordinal) && t.Due is not null).Select(t => t.Due!.Value - r.Now));
        var human = rig.Join("A");
        human.Received.Clear();
        rig.Autos["A"] = new AutoClient(human) { Idle = true };

        rig.RunUntil(() => human.State == GameStates.GameResult);

        // Assert.All passes on an empty list, so the count here and the NotEmpty below make sure
        // there was something to check.
        Assert.True(pauses.Count > 100);
        Assert.All(pauses, p => Assert.InRange(p, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(4)));
        var verdicts = human.Received.OfType<VerdictMessage>().ToList();
        Assert.NotEmpty(verdicts);
        Assert.All(verdicts, v => Assert.True(v.IsValid, v.Player + " showed wrongly"));
    }

    [Fact]
    public void Bots_drop_hopeless_openings_now_and_then_and_only_those()
    {
        var solver = new MeldSolver();
        var drops = 0;
        for (var seed = 40; seed < 46; seed++)
        {
            var rig = new TableRig(TableRig.Kind(GameType.Practice, Variant.Points, 0, 6), new ScriptedSource(seed));
            var human = rig.Join("A");
            rig.Autos["A"] = new AutoClient(human) { Idle = true };
            rig.RunUntil(() => human.State == GameStates.GameResult);

            // One wild rank serves for all the rows below, so they must come from the deal whose
            // joker was sent last.
            var wild = human.Wild;
            foreach (var row in human.Received.OfType<ResultMessage>().Select(r => r.Row).Where(r => r.Player != "A" && r.PackState == TableTexts.Dropped && r.Point == "20"))
            {
                drops++;
                var hand = row.Value.Where(c => !c.IsGap).Select(ClientView.ToCard).ToArray();
                Assert.True(solver.Solve(hand, wild).Points >= EngineSettings.Default.BotHopelessPoints, $"{row.Player} dropped {string.Join(' ', hand)}");
            }
        }

        // At least one drop, or the check in the loop may never have run; and fewer than the 30
        // that five bots at each of six tables could make.
        Assert.InRange(drops, 1, 29);
    }
}
