using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>The table's action buttons: drop, discard, show, sort and group.</summary>
/// <remarks>
/// The dispatcher calls the Show and Hide methods at every fixed step, so a show repeats 50 times a
/// second while its condition holds. A button already at full size, or already growing to it, is
/// left alone; only a button below full size starts the grow again.
/// </remarks>
public sealed class ButtonManager
{
    public const double GrowSeconds = 0.2;

    private readonly Scope _scope;
    private readonly ITableSession _session;
    private readonly Dictionary<View, Tween> _growing = [];

    /// <summary>The buttons start hidden at scale 0, so that their first appearance grows from nothing.</summary>
    public ButtonManager(Scope scope, ITableSession session)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(session);
        _scope = scope;
        _session = session;
        Root = new View("Buttons");
        Drop = Root.Add(new View("Drop", shown: false) { Scale = 0 });
        Discard = Root.Add(new View("Discard", shown: false) { Scale = 0 });
        Show = Root.Add(new View("Show", shown: false) { Scale = 0 });
        Sort = Root.Add(new View("Sort", shown: false) { Scale = 0 });
        Group = Root.Add(new View("Group", shown: false) { Scale = 0 });
    }

    public View Root { get; }

    public View Drop { get; }

    public View Discard { get; }

    /// <summary>The show button: lays the selected card on the finish slot.</summary>
    public View Show { get; }

    public View Sort { get; }

    public View Group { get; }

    /// <summary>Run when the table is shown.</summary>
    public void OnEnable() => HideAll();

    public void HideAll()
    {
        Drop.Hide();
        Discard.Hide();
        Show.Hide();
        Sort.Hide();
        Group.Hide();
    }

    /// <summary>Shows the drop button, except in a Deal game, where a player cannot drop.</summary>
    public void ShowDrop()
    {
        if (_session.Verient == Variant.Deal)
        {
            return;
        }

        Appear(Drop);
    }

    public void ShowShow() => Appear(Show);

    public void ShowDiscard() => Appear(Discard);

    public void ShowGroup() => Appear(Group);

    public void ShowSort() => Appear(Sort);

    public void HideDrop() => Drop.Hide();

    public void HideShow() => Show.Hide();

    public void HideDiscard() => Discard.Hide();

    public void HideGroup() => Group.Hide();

    public void HideSort() => Sort.Hide();

    public void HideTurnButton()
    {
        Discard.Hide();
        Show.Hide();
    }

    /// <summary>True while <paramref name="button"/> is growing to full size.</summary>
    public bool IsGrowing(View button) => _growing.TryGetValue(button, out var t) && t.IsRunning;

    private void Appear(View button)
    {
        button.Show();
        if (IsGrowing(button) || button.Scale == 1f)
        {
            return;
        }

        Grow(button);
    }

    // Apart from Appear, which runs 50 times a second per button: the completion callback's
    // closure would otherwise be allocated on every call, not only when a grow starts.
    private void Grow(View button)
    {
        _growing[button] = _scope.TweenScale(button, button.Scale, 1f, GrowSeconds, () =>
        {
            button.Scale = 1f;
            _growing.Remove(button);
        }, Ease.OutBounce);
    }
}
