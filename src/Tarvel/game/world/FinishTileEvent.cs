using Engine;

namespace Tarvel.World;

/// <summary>A scene event carrying a tile of the staircase.</summary>
public sealed class FinishTileEvent : SceneEvent<FinishTile>;
