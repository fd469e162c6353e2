using System.Numerics;
using Threefold.Engine;

namespace Threefold.Desktop.Tests;

/// <summary>While a full-screen advert is up, the game's press is ended at once, but the mouse
/// button itself stays as it is: the advert must see the whole of an ordinary click.</summary>
public class AdvertClickTests
{
    private static readonly Vector2 Close = new(484, 75);

    private static DesktopInput Input() => new(new InputState(), raw: null);

    /// <summary>One frame with an advert open: the button changes, then the press is taken
    /// from the game, as the host loop does.</summary>
    private static List<WindowClick> AdvertFrame(DesktopInput input, params bool[] changes)
    {
        input.BeginFrame();
        foreach (var pressed in changes) input.Button(pressed, Close, overWindow: true);
        input.CancelPress();
        return input.Clicks.ToList();
    }

    [Fact]
    public void A_click_held_over_several_frames_reaches_the_advert_whole()
    {
        var input = Input();
        Assert.Equal([new WindowClick(true, Close)], AdvertFrame(input, true));
        Assert.Empty(AdvertFrame(input));
        Assert.Equal([new WindowClick(false, Close)], AdvertFrame(input, false));
    }

    [Fact]
    public void A_press_begun_in_the_game_ends_there_when_an_advert_opens_and_its_release_reaches_the_advert()
    {
        var input = Input();
        input.BeginFrame();
        input.Button(true, Close, overWindow: true);
        input.FeedGame(Letterbox.Fit(540, 960));

        Assert.Empty(AdvertFrame(input));
        Assert.Equal([new WindowClick(false, Close)], AdvertFrame(input, false));
        // A second press after the release is a new click, not a repeat.
        Assert.Equal([new WindowClick(true, Close)], AdvertFrame(input, true));
    }
}
