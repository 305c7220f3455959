/*
 * Checks how ButtonManager shows and hides a table's five action buttons, including the growing
 * animation and the game type in which the drop button stays away. The buttons run on the
 * fixture's scope, so tests step through the animation by advancing the fixture's clock. A first
 * show grows a button from scale 0 to 1, and hiding it later leaves that scale in place.
 */
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Tests.Table;

public class ButtonManagerTests
{
    private readonly TableFixture _f = new();

    private ButtonManager Make() => new(_f.Scope, _f.Session);

    private static IEnumerable<View> All(ButtonManager b) => [b.Drop, b.Discard, b.Show, b.Sort, b.Group];

    [Fact]
    public void Buttons_start_hidden_at_scale_zero()
    {
        var b = Make();

        Assert.All(All(b), v => Assert.False(v.Shown));
        Assert.All(All(b), v => Assert.Equal(0f, v.Scale));
    }

    /// <summary>
    /// The values follow the common ease-out bounce curve over 0.2 s. At 0.05 s a quarter has
    /// passed: 7.5625 × 0.25² = 0.4726563. At 0.1 s the second arc applies: 7.5625 × (0.5 −
    /// 1.5/2.75)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.05, 0.4726563f)]
    [InlineData(0.1, 0.765625f)]
    [InlineData(0.15, 0.9726563f)]
    [InlineData(0.2, 1f)]
    [InlineData(1.0, 1f)]
    public void A_shown_button_grows_to_full_size_in_a_fifth_of_a_second_with_a_bounce(double after, float scale)
    {
        var b = Make();

        b.ShowDiscard();
        _f.Clock.Advance(after);

        Assert.True(b.Discard.Shown);
        Assert.Equal(scale, b.Discard.Scale, 4);
    }

    [Fact]
    public void Showing_again_at_every_fixed_step_leaves_the_grow_as_a_single_show()
    {
        var repeated = Make();
        var once = Make();
        // The hook asks for the same button at each fixed step, as a rule checked every step
        // would. Were the grow restarted each time, the button would lag behind the one shown
        // once. Both managers share a clock, so their scales can be compared step by step.
        var hook = _f.Scope.OnFixedStep(repeated.ShowShow);
        once.ShowShow();
        repeated.ShowShow();

        for (var i = 0; i < 20; i++)
        {
            _f.Clock.Advance(GameLoop.FixedStep);
            Assert.Equal(once.Show.Scale, repeated.Show.Scale, 5);
        }

        Assert.Equal(1f, repeated.Show.Scale);
        Assert.False(repeated.IsGrowing(repeated.Show));
        hook.Cancel();
    }

    [Fact]
    public void A_button_shown_again_after_hiding_comes_back_at_full_size()
    {
        var b = Make();
        b.ShowGroup();
        _f.Clock.Advance(0.3);

        b.HideGroup();
        b.ShowGroup();

        Assert.True(b.Group.Shown);
        // No time passes between the second show and this check, so the full size cannot come from
        // a new grow.
        Assert.Equal(1f, b.Group.Scale);
        Assert.False(b.IsGrowing(b.Group));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_drop_button_never_appears_in_a_Deal_game(int verient, bool shown)
    {
        // Game type 2 is the one without a drop button; there the call leaves the button hidden
        // and its scale at 0.
        _f.Session.Verient = verient;
        var b = Make();

        b.ShowDrop();
        _f.Clock.Advance(0.5);

        Assert.Equal(shown, b.Drop.Shown);
        Assert.Equal(shown ? 1f : 0f, b.Drop.Scale);
    }

    [Fact]
    public void Turn_buttons_hide_together_and_enabling_hides_everything()
    {
        var b = Make();
        b.ShowDiscard();
        b.ShowShow();
        b.ShowSort();
        b.ShowGroup();

        b.HideTurnButton();
        Assert.False(b.Discard.Shown);
        Assert.False(b.Show.Shown);
        Assert.True(b.Sort.Shown);
        Assert.True(b.Group.Shown);

        b.OnEnable();
        Assert.All(All(b), v => Assert.False(v.Shown));
    }
}
