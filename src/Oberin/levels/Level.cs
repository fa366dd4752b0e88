using Engine;
using Oberin.Core;
using Oberin.Inventory;

namespace Oberin.Levels;

/// <summary>One level of the series; a game derives its own level type.</summary>
[GameSpecificTemplate("Level", "Levels", false)]
public abstract class Level : Asset
{
    public const string VipLevelSpecialType = "VIP";
    public const string Location = "Data/Levels";

    public IDisplayableInventoryItem? LevelReward;
    public SceneReference LevelScene = new();
    public bool SpecialAfterLevel;
    public string SpecialType = "";
    public List<Design> Designs = new();

    /// <summary>"Level_{index}" for the normal variant, "Level_{index}_{SpecialType}" for the special one (0-based index).</summary>
    public virtual string GetLevelId(int globalLevelIndex, bool isSpecial) =>
        string.Format("Level_{0}{1}", globalLevelIndex, isSpecial ? "_" + SpecialType : "");
}
