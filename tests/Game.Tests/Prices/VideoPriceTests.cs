/*
 * Checks the price that is paid by watching a rewarded video. Install puts a scripted service
 * behind the ads controller, so a test decides whether a video is ready and plays its opening,
 * reward and closing by hand. Spend either hands back a promise that waits for those calls or
 * refuses with a toast.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Farmline.Game.Tests.Ads;
using Game.Core;
using Game.Models;

namespace Farmline.Game.Tests.Prices;

public class VideoPriceTests
{
    [Fact]
    public void WithAVideoReadySpendIsTheVideosPromise()
    {
        using var game = GameFixture.Started();
        var service = Install(ready: true);
        var price = new RewardedVideoPrice();
        AdsController.Instance.SetPlaceId("ShopSoft");

        Assert.True(price.IsEnough);
        var paid = price.Spend();
        Assert.Equal(1, service.Shows);
        // Starting the show doesn't pay the price; the promise stays open until the script below
        // has run.
        Assert.True(paid.IsPending);
        service.Open();
        service.Reward();
        service.Close();

        Assert.True(paid.IsResolved);
        Assert.Empty(Toasts.ShownTexts());
    }

    [Fact]
    public void WithoutAVideoSpendShowsTheNoVideoToastAndRefuses()
    {
        using var game = GameFixture.Started();
        var service = Install(ready: false);
        var unhandled = new List<Exception>();
        Promise.UnhandledException += unhandled.Add;

        var paid = new RewardedVideoPrice().Spend();
        // Ends the chain without a handler, so the list shows whether a refusal without an
        // exception is treated as unhandled.
        paid.Done();

        Assert.True(paid.IsRejected);
        Assert.Null(paid.RejectionException);
        Assert.Equal(0, service.Shows);
        Assert.Equal(["No video available right now"], Toasts.ShownTexts());
        Assert.Empty(unhandled);
        Promise.UnhandledException -= unhandled.Add;
    }

    [Fact]
    public void AVideoPriceFollowsTheAvailabilityUntilItsOwnerIsGone()
    {
        using var game = GameFixture.Started();
        var service = Install(ready: false);
        var owner = new GameObject("Video button").AddComponent<Owner>();
        var price = new RewardedVideoPrice();
        var states = new List<bool>();
        price.OnStateChanged += states.Add;
        price.Initialize(owner);

        service.Available(true);
        service.Available(false);
        GameObject.Destroy(owner.GameObject);
        game.Step();
        // The same pair of changes as before. A price still listening would make the list four
        // entries long.
        service.Available(true);
        service.Available(false);

        Assert.Equal([true, false], states);
        Assert.False(price.IsInitialized);
    }

    [Fact]
    public void TheVideoLabelIsTheFreeTerm()
    {
        using var game = GameFixture.Started();

        Assert.Equal("Free", new RewardedVideoPrice().GetFormattedString().Value);
        Assert.Equal("Free", RewardedVideoPrice.GetVideoPriceString());
    }

    /// <summary>
    /// Call this after the game has started: the new controller then stands in for the one the game
    /// set up, and the price reaches the returned service through it. Done ends the initialisation
    /// chain.
    /// </summary>
    private static ScriptedVideoService Install(bool ready)
    {
        var service = new ScriptedVideoService { Ready = ready };
        new AdsController(service).Initialize().Done();
        return service;
    }

    private sealed class Owner : Component;
}
