using Engine;
using Oberin.Marketing;

namespace Tarvel.Flow;

/// <summary>The game's ads facade: no ad service is connected.</summary>
public sealed class TarvelAds : Ads
{
    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => AddAdsOnSceneIfMissing<TarvelAds>();
}
