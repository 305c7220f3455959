/*
 * Checks PageLoading against a clock the test moves by hand. With true the cover goes up at once
 * and the screen loads 0.5 seconds later; with false the cover comes down after the same delay.
 */
namespace Tarvelo.Tests.Api;

public class PageLoadingTests
{
    [Fact]
    public void Loading_a_screen_shows_the_cover_at_once_and_changes_screen_half_a_second_later()
    {
        var f = new ApiFixture();
        Assert.False(f.Api.PageLoader.Shown);

        f.Api.PageLoading(true, "Board");
        Assert.True(f.Api.PageLoader.Shown);
        // 0.48 and then 0.02 bracket the half second from both sides.
        f.Clock.Advance(0.48);
        Assert.Empty(f.Screens.Loaded);

        f.Clock.Advance(0.02);
        Assert.Equal(["Board"], f.Screens.Loaded);
        Assert.True(f.Api.PageLoader.Shown);
        f.Clock.Advance(2);
        Assert.Equal(["Board"], f.Screens.Loaded);
    }

    [Fact]
    public void Removing_the_cover_hides_it_half_a_second_after_the_call_and_loads_nothing()
    {
        var f = new ApiFixture();
        f.Api.PageLoading(true, "NewLobbyScene");
        f.Clock.Advance(0.5);

        // The screen name is ignored when the first argument is false.
        f.Api.PageLoading(false, "Board");
        f.Clock.Advance(0.48);
        Assert.True(f.Api.PageLoader.Shown);
        f.Clock.Advance(0.02);
        Assert.False(f.Api.PageLoader.Shown);
        Assert.Equal(["NewLobbyScene"], f.Screens.Loaded);
    }
}
