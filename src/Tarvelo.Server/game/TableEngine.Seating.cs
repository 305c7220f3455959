using System.Globalization;
using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// Seats: taking one, leaving one, a broken link, and when a game may start.
public sealed partial class TableEngine
{
    private void OnSeatJoined(SeatJoined c)
    {
        if (Find(c.UserId) is { } seated)
        {
            // The same player again (a new connection): he keeps his seat and is brought up to date.
            seated.Name = c.DisplayName ?? seated.Name;
            seated.Avatar = c.Avatar;
            OnLinkRecovered(seated.UserId);
            ToTable(RoomInfo(null));
            Repair(seated);
            return;
        }

        if (Phase == TablePhase.Closed || FreeSeat() == 0)
        {
            var refusal = Phase == TablePhase.Closed ? TableTexts.TableClosed : TableTexts.TableFull;
            _messages.Add(Delivery.ToPlayer(c.UserId, new NotificationMessage(c.UserId, refusal)));
            _messages.Add(Delivery.ToPlayer(c.UserId, new PlayerMessage(InboundTag.LEAVE_TABLE, c.UserId)));
            return;
        }

        var player = Seat(c.UserId, c.DisplayName ?? "", c.Avatar, isBot: false);
        ToTable(RoomInfo(null));
        if (Phase is TablePhase.Waiting or TablePhase.Starting)
        {
            ConsiderStart();
        }
        else
        {
            SyncStates();
            ToPlayer(player, new RoomLineMessage(InboundTag.PLAYER_WAITING, TableTexts.NextDeal));
        }
    }

    private TablePlayer Seat(string userId, string name, int avatar, bool isBot)
    {
        var player = new TablePlayer(userId, name, avatar, FreeSeat(), isBot);
        var at = _seats.FindIndex(p => p.Seat > player.Seat);
        _seats.Insert(at < 0 ? _seats.Count : at, player);
        return player;
    }

    private int FreeSeat()
    {
        for (var seat = 1; seat <= Kind.Seats; seat++)
        {
            if (!_seats.Exists(p => p.Seat == seat))
            {
                return seat;
            }
        }

        return 0;
    }

    private void OnSeatLeft(string userId)
    {
        if (Find(userId) is { } player)
        {
            Unseat(player);
        }
    }

    private void OnLinkBroken(string userId)
    {
        if (Find(userId) is not { IsBot: false } player)
        {
            return;
        }

        player.Connected = false;
        SetTimer(LinkTimerPrefix + player.UserId, _now + Settings.Recovery);
    }

    private void OnLinkRecovered(string userId)
    {
        if (Find(userId) is not { } player)
        {
            return;
        }

        player.Connected = true;
        CancelTimer(LinkTimerPrefix + player.UserId);
    }

    /// <summary>The player is gone: whatever he was doing ends as the rules say, then his seat is free.</summary>
    private void Unseat(TablePlayer player)
    {
        // A show in hand or a declaration due is judged as if its time had run out, while he still sits.
        if (Phase == TablePhase.Showing && Deal!.Shower == player)
        {
            JudgeShow(timedOut: true);
        }

        if (Phase == TablePhase.Declaring && player.MustDeclare)
        {
            Declare(player, timedOut: true);
        }

        var declaring = Phase == TablePhase.Declaring;
        var wasCurrent = Phase == TablePhase.Play && Deal!.Current == player;
        _seats.Remove(player);
        _participants.Remove(player);
        _released.Add(player.UserId);
        CancelTimer(BotTimerPrefix + player.UserId);
        CancelTimer(LinkTimerPrefix + player.UserId);
        if (player.InGame && !Kind.IsPoints)
        {
            player.LeftGame = true;
            _lastToLeave = player;
        }

        ToTable(RoomInfo(null));

        if (!_seats.Exists(p => !p.IsBot))
        {
            // Bots do not play among themselves: the table empties and waits.
            Abandon();
            return;
        }

        if (declaring)
        {
            // His hand is judged as he left it; the deal ends when no one else has to declare.
            if (Phase == TablePhase.Declaring && !Deal!.Players.Any(p => p.MustDeclare))
            {
                Results();
            }

            return;
        }

        if (player.IsActive && Phase is TablePhase.Dealing or TablePhase.Play or TablePhase.Showing)
        {
            Forfeit(player, DealStatus.Left, LeavingCost(player));
            if (ActiveCount() <= 1)
            {
                Results();
            }
            else if (wasCurrent)
            {
                AfterTurn(player);
            }

            return;
        }

        switch (Phase)
        {
            case TablePhase.Waiting or TablePhase.Starting:
                ConsiderStart();
                break;
            case TablePhase.Countdown or TablePhase.Toss when _participants.Count < Settings.MinPlayers:
                GameCannotGoOn();
                break;
            case TablePhase.Split when _splitPlayers.Contains(player):
                EndSplit();
                break;
        }
    }

    private int LeavingCost(TablePlayer player) =>
        Kind.IsDeal ? Settings.MaxPoints : Settings.DropCost(Kind, beforeFirstDraw: !player.HasDrawn);

    /// <summary>Starts a game when enough players sit, after a short wait unless the table is full.</summary>
    private void ConsiderStart()
    {
        if (Phase is not (TablePhase.Waiting or TablePhase.Starting))
        {
            return;
        }

        if (_seats.Count >= Kind.Seats)
        {
            CancelTimer(BotsTimer);
            Phase = TablePhase.Starting;
            SetTimer(TableTimer, _now);
            SyncStates();
            return;
        }

        if (Kind.IsPractice)
        {
            // A practice table waits for its bots, which fill every empty seat.
            if (!_timers.ContainsKey(BotsTimer))
            {
                SetTimer(BotsTimer, _now + Settings.BotWait);
            }

            WaitForPlayers();
            return;
        }

        if (_seats.Count >= Settings.MinPlayers)
        {
            if (Phase == TablePhase.Waiting)
            {
                Phase = TablePhase.Starting;
                SetTimer(TableTimer, _now + Settings.StartWait);
                SyncStates();
                ToTable(new RoomLineMessage(InboundTag.PLAYER_WAITING, TableTexts.GameStartsIn(Settings.StartWait)));
            }

            return;
        }

        WaitForPlayers();
    }

    private void WaitForPlayers()
    {
        if (Phase == TablePhase.Starting)
        {
            CancelTimer(TableTimer);
        }

        Phase = TablePhase.Waiting;
        _lastFirstSeat = null;
        SyncStates();
        ToTable(new SignalMessage(InboundTag.WAITING_FOR_PLAYER));
    }

    /// <summary>No one but bots is left: they go, whatever was being played ends unplayed.</summary>
    private void Abandon()
    {
        // Money already in a game's pot does not stay in the table: the last to leave takes it.
        if (_pot > 0 && !_gameOver && _lastToLeave is { } last)
        {
            FinishGame([last]);
        }

        foreach (var bot in _seats.ToList())
        {
            _seats.Remove(bot);
            _released.Add(bot.UserId);
            CancelTimer(BotTimerPrefix + bot.UserId);
        }

        CancelTimer(TableTimer);
        CancelTimer(BotsTimer);
        Deal = null;
        _participants.Clear();
        _gameOver = false;
        _lastFirstSeat = null;
        Phase = TablePhase.Waiting;
    }

    private RoomInfoMessage RoomInfo(TablePlayer? withHandOf)
    {
        var seats = _seats.Select(p => new SeatEntry(
            p.UserId,
            p.Seat,
            p.Name,
            p.Avatar,
            p == withHandOf && p.InDeal && p.Hand.Count > 0 ? Records(p.Hand) : WireList<CardRecord>.Missing));
        var round = Math.Max(1, _dealInGame).ToString(CultureInfo.InvariantCulture);
        return new RoomInfoMessage(
            WireList<SeatEntry>.Of(seats), Kind.GameType, Kind.Variant, Kind.VariantValue, Kind.Seats, Kind.Price, round, TableId);
    }
}
