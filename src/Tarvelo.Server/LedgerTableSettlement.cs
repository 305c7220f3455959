using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server;

/// <summary>
/// The room server's tables settling in the backend's ledger: a host that runs both joins them here,
/// so the rooms see only <see cref="ITableSettlement"/> and the backend only <see cref="ITableMoney"/>.
/// </summary>
/// <remarks>
/// A store that throws is left to throw: the room refuses the seat, or offers the settlement again.
/// A settlement the ledger answers with a refusal (logged there with its reason) is an answer, not a
/// fault; offering it again would move nothing.
/// </remarks>
public sealed class LedgerTableSettlement : ITableSettlement
{
    /// <summary>The refusal a player short of money for the seat is shown.</summary>
    public const string ShortText = "Your balance does not cover this table. Add cash or choose a smaller table.";

    private readonly ITableMoney _money;

    public LedgerTableSettlement(ITableMoney money)
    {
        ArgumentNullException.ThrowIfNull(money);
        _money = money;
    }

    public async ValueTask<string?> HoldSeatAsync(TableSeat seat, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(seat);
        var outcome = await _money.HoldAsync(seat.TableId, seat.UserId, seat.Requirement, cancellationToken).ConfigureAwait(false);
        return outcome.Status switch
        {
            HoldStatus.Held => null,
            HoldStatus.Short => ShortText,
            _ => CashAccess.NoAccount,
        };
    }

    public async ValueTask ReleaseSeatAsync(TableSeat seat, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(seat);
        await _money.ReleaseAsync(seat.TableId, seat.UserId, cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask SettleAsync(Settlement settlement, CancellationToken cancellationToken) =>
        await _money.SettleAsync(settlement, cancellationToken).ConfigureAwait(false);

    public async ValueTask CloseTableAsync(string tableId, CancellationToken cancellationToken) =>
        await _money.CloseTableAsync(tableId, cancellationToken).ConfigureAwait(false);
}
