using Engine;

namespace Oberin.Core;

/// <summary>Configuration assets put on the blackboard at every level set-up.</summary>
public sealed class AssetsBlackboardSettings : SettingsAsset<AssetsBlackboardSettings>
{
    [SerializeField]
    private List<Asset> assets = new();

    public List<Asset> Assets => assets;

    public void CopyToBlackboard(Blackboard blackboard)
    {
        foreach (var asset in assets)
            blackboard.Add(asset);
    }
}
