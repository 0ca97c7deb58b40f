/*
 * Tests how Adverts reports its initialisation and how it creates, reuses, loads, destroys and
 * places banner views. Views are compared by identity and by their order in Views, because asking
 * again for the same unit and position hands back the view already kept. Each test works on an
 * Adverts of its own.
 */
using Easel.Engine.Services;

namespace Easel.Engine.Tests;

public class AdvertsTests
{
    [Fact]
    public void WithoutASynchronizationContextInitialisationCompletesAtOnce()
    {
        var outer = SynchronizationContext.Current;
        // The context belongs to the thread, which may run other tests later, so the finally block
        // puts the earlier one back even when the assertion fails.
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            AdvertsStatus? reported = null;
            new Adverts().Initialise(status => reported = status);
            // Nothing waits between the call and this check, so a callback put off until later
            // would still leave null here.
            Assert.Equal(new AdvertsStatus(true), reported);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    [Fact]
    public void ADestroyedViewIsGoneForGoodAndTakesNoAdvert()
    {
        var adverts = new Adverts();
        var kept = adverts.CreateBanner("unit-a", BannerPosition.Top);
        var gone = adverts.CreateBanner("unit-b", BannerPosition.Bottom);

        adverts.Destroy(gone);
        adverts.Destroy(gone);
        adverts.Load(gone, new AdRequest());
        adverts.Load(kept, new AdRequest());

        Assert.Equal([kept], adverts.Views);
        Assert.True(gone.IsDestroyed);
        Assert.False(gone.IsLoaded);
        Assert.True(kept.IsLoaded);
    }

    [Fact]
    public void AskingAgainForAKeptViewGivesItBackAndADestroyedOneIsMadeAnew()
    {
        var adverts = new Adverts();
        var top = adverts.CreateBanner("unit-a", BannerPosition.Top);
        adverts.Load(top, new AdRequest());

        Assert.Same(top, adverts.CreateBanner("unit-a", BannerPosition.Top));
        var otherPlace = adverts.CreateBanner("unit-a", BannerPosition.Bottom);
        var otherUnit = adverts.CreateBanner("unit-b", BannerPosition.Top);
        Assert.Equal([top, otherPlace, otherUnit], adverts.Views);
        Assert.True(top.IsLoaded);

        adverts.Destroy(top);
        var made = adverts.CreateBanner("unit-a", BannerPosition.Top);
        Assert.NotSame(top, made);
        Assert.False(made.IsLoaded);
        Assert.Equal([otherPlace, otherUnit, made], adverts.Views);
    }

    /// <summary>
    /// The numbers follow from a 320 by 50 banner in a 540 by 960 layout: centred x is (540 - 320)
    /// / 2 = 110, right x is 540 - 320 = 220, and bottom y is 960 - 50 = 910.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Top, 110, 0)]
    [InlineData(BannerPosition.Bottom, 110, 910)]
    [InlineData(BannerPosition.TopLeft, 0, 0)]
    [InlineData(BannerPosition.TopRight, 220, 0)]
    [InlineData(BannerPosition.BottomLeft, 0, 910)]
    [InlineData(BannerPosition.BottomRight, 220, 910)]
    public void AViewHasTheStandardSizeAtItsPositionInTheReferenceLayout(BannerPosition position, float x, float y)
    {
        var view = new Adverts().CreateBanner("unit", position);

        Assert.Equal(new LayoutRect(x, y, 320, 50), view.Rect);
    }
}
