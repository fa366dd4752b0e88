/*
 * Checks the advertising and analytics facades through small subclasses. The bare ones override
 * nothing, so calls on them reach the base operations and raise their errors; the late one becomes
 * ready after a few questions and drives the waiting logic frame by frame. Instances are made
 * through the facades' own creation methods, which place them under a shared "Singletons" object.
 */
using Engine;
using Oberin.Marketing;
using Oberin.Tests.Support;

namespace Oberin.Tests.Marketing;

public class FacadeTests : IDisposable
{
    private readonly TestWorld world = new();

    public FacadeTests() => world.Empty();

    public void Dispose() => world.Dispose();

    public sealed class BareAds : Ads;

    public sealed class BareAnalytics : Analytics;

    public sealed class LateAnalytics : Analytics
    {
        /// <summary>
        /// Lowered before the comparison: the questions leave 2, 1 and 0, so the third is the first
        /// answered with true, and later ones stay true.
        /// </summary>
        public int AskedUntilReady = 3;

        public override bool IsAnalyticsReady() => --AskedUntilReady <= 0;
    }

    public static TheoryData<string, string> Operations => new()
    {
        { "IsRewardAdReady", "Ads method 'IsRewardAdReady' not implemented." },
        { "ShowInterstitialAd", "Ads method 'ShowInterstitialAd' not implemented." },
        { "ShowRewardingAd", "Ads method 'ShowRewardingAd' not implemented." },
        { "ReportLevelStarted", "Analytics method 'ReportLevelStarted' not implemented." },
        { "ReportLevelCompleted", "Analytics method 'ReportLevelCompleted' not implemented." },
        { "ReportEvent", "Analytics method 'ReportEvent' not implemented." },
        { "IsAnalyticsReady", "Analytics method 'IsAnalyticsReady' not implemented." },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void BaseOperations_RaiseTheirNotImplementedErrors(string operation, string message)
    {
        var ads = Ads.CreateIfDoesntExist<BareAds>();
        var analytics = Analytics.CreateIfDoesntExist<BareAnalytics>();
        // Wrapped in a delegate so that nothing runs until Assert.Throws calls it. The last arm
        // serves "IsAnalyticsReady".
        Action call = operation switch
        {
            "IsRewardAdReady" => () => ads.IsRewardAdReady(),
            "ShowInterstitialAd" => () => ads.ShowInterstitialAd("menu", null),
            "ShowRewardingAd" => () => ads.ShowRewardingAd("menu", null),
            "ReportLevelStarted" => () => analytics.ReportLevelStarted(0),
            "ReportLevelCompleted" => () => analytics.ReportLevelCompleted(0),
            "ReportEvent" => () => analytics.ReportEvent("x", new()),
            _ => () => analytics.IsAnalyticsReady(),
        };
        Assert.Equal(message, Assert.Throws<NotImplementedException>(call).Message);
        // Holds for every row, since BareAds does not override the ready check.
        Assert.False(ads.CanAnswerRewardAdReady);
    }

    [Fact]
    public void Facades_LiveUnderSingletons_NamedAfterTheirBase()
    {
        Ads.AddAdsOnSceneIfMissing<BareAds>();
        Analytics.AddAnalyticsOnSceneIfMissing<BareAnalytics>();
        // The children are named in square brackets after the base class, not after BareAds or
        // BareAnalytics.
        var names = GameObject.Find("Singletons")!.Transform.Children.Select(c => c.Name);
        Assert.Equal(new[] { "[Ads]", "[Analytics]" }, names);
        Assert.IsType<BareAds>(Ads.Instance);
    }

    [Fact]
    public void RunWhenReady_AsksOncePerFrame_AndRunsTheActionOnce()
    {
        var analytics = Analytics.CreateIfDoesntExist<LateAnalytics>();
        var runs = 0;
        analytics.RunWhenReady(analytics, () => runs++);
        // The action must not run inside the call itself, as the facade is not ready yet.
        Assert.Equal(0, runs);
        // Five frames outlast the three questions, so an action that ran again on a later frame
        // would be counted.
        world.Host.RunFrames(5);
        Assert.Equal(1, runs);
    }
}
