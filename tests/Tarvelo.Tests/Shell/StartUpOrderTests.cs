using Tarvelo.Cards;
using Tarvelo.Shell;

namespace Tarvelo.Tests.Shell;

public class StartUpOrderTests
{
    // Flags: the first frame drawn, the widgets made, the first pictures made, every picture made.
    public static TheoryData<bool, bool, bool, bool, bool, BackendProgress, FirstScreen> Cases => new()
    {
        // Nothing opens before the plain first frame, whatever else is there.
        { false, true, true, true, false, BackendProgress.Up, FirstScreen.None },
        { false, true, true, true, true, BackendProgress.Reaching, FirstScreen.None },

        // The first screens wait for the widgets and the first pictures, not for the backend.
        { true, false, true, true, false, BackendProgress.Up, FirstScreen.None },
        { true, true, false, false, false, BackendProgress.Up, FirstScreen.None },
        { true, true, true, false, false, BackendProgress.Reaching, FirstScreen.Boot },

        // A backend up by then skips the boot screen; one that failed still has it say why.
        { true, true, true, false, false, BackendProgress.Up, FirstScreen.Account },
        { true, true, true, true, false, BackendProgress.Up, FirstScreen.Account },
        { true, true, true, false, false, BackendProgress.Failed, FirstScreen.Boot },

        // The showcase shows every picture: it waits for all, and for no backend.
        { true, true, true, false, true, BackendProgress.Reaching, FirstScreen.None },
        { true, true, true, true, true, BackendProgress.Reaching, FirstScreen.Showcase },
        { true, false, true, true, true, BackendProgress.Reaching, FirstScreen.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_screen_opens_once_what_it_shows_is_made_and_the_boot_screen_only_while_the_backend_is_not_up(
        bool frame, bool widgets, bool firstPictures, bool allPictures, bool showcase, BackendProgress backend, FirstScreen expected)
    {
        var made = new StartUpMade(frame, widgets, firstPictures, allPictures);
        Assert.Equal(expected, StartUpOrder.Open(made, showcase, backend));
    }

    public static TheoryData<bool, bool, bool, BackendProgress, bool> AccountCases => new()
    {
        // Pictures or not: the account flow's screens and chain need the widgets and the backend alone.
        { true, true, false, BackendProgress.Up, true },
        { true, true, true, BackendProgress.Up, true },
        { true, false, true, BackendProgress.Up, false },
        { false, true, true, BackendProgress.Up, false },

        // A backend still being reached, or one that failed, is the boot screen's to wait for or to tell.
        { true, true, true, BackendProgress.Reaching, false },
        { true, true, true, BackendProgress.Failed, false },
    };

    [Theory]
    [MemberData(nameof(AccountCases))]
    public void The_account_flow_begins_once_the_widgets_and_the_backend_are_there_before_any_picture(
        bool frame, bool widgets, bool firstPictures, BackendProgress backend, bool expected)
    {
        var made = new StartUpMade(frame, widgets, firstPictures, AllPictures: false);
        Assert.Equal(expected, StartUpOrder.MayBeginAccount(made, backend));
    }

    [Fact]
    public void The_first_pictures_are_five_different_cards_of_the_deck()
    {
        var store = new CardStore();
        var codes = StartUpOrder.FirstPictureCodes.ToArray();
        Assert.Equal(5, codes.Distinct().Count());
        // Each is a card the store knows by its own picture, not the back an unknown code draws as.
        Assert.All(codes, c => Assert.NotEqual(store.Fold.Key, store.getCard(c).Key));
    }
}
