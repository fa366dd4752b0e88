using Oberin.Core;

namespace Oberin.Marketing;

/// <summary>The framework's only way to reach advertising; a game derives its own facade.</summary>
[GameSpecificTemplate("Ads", "Marketing", false)]
public abstract class Ads : SingletonBehaviour<Ads>
{
    public static void AddAdsOnSceneIfMissing<T>() where T : Ads, new() => CreateIfDoesntExist<T>();

    public virtual bool IsRewardAdReady() => throw new NotImplementedException("Ads method 'IsRewardAdReady' not implemented.");

    public virtual void ShowInterstitialAd(string location, Action? afterAdAction) =>
        throw new NotImplementedException("Ads method 'ShowInterstitialAd' not implemented.");

    public virtual void ShowRewardingAd(string location, Action<bool>? afterAdAction) =>
        throw new NotImplementedException("Ads method 'ShowRewardingAd' not implemented.");

    /// <summary>
    /// Whether this facade answers <see cref="IsRewardAdReady"/>. A facade connected to an ad service says so by
    /// overriding this with true next to its <see cref="IsRewardAdReady"/>; until then the level flow never asks.
    /// </summary>
    public virtual bool CanAnswerRewardAdReady => false;
}
