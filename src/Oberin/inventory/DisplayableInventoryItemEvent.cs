using Engine;

namespace Oberin.Inventory;

/// <summary>A scene event carrying a displayable item.</summary>
public sealed class DisplayableInventoryItemEvent : SceneEvent<IDisplayableInventoryItem>;
