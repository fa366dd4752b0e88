using Engine.Physics;

namespace Oberin.Core.Utilities;

/// <summary>
/// The framework's layer test, which wraps the layer number modulo 32 (layer 33 tests bit 1). Unlike
/// <see cref="LayerMask.Contains"/>, which answers false for a layer outside 0 to 31, it never rejects a layer number.
/// </summary>
public static class PhysicsLayerExtensions
{
    /// <summary>Whether bit <c>1 &lt;&lt; (layer &amp; 31)</c> is set in the mask.</summary>
    public static bool HasLayer(this int layerMask, int layer) => (layerMask & (1 << (layer & 31))) != 0;

    /// <summary>Whether bit <c>1 &lt;&lt; (layer &amp; 31)</c> is set in the mask.</summary>
    public static bool HasLayer(this LayerMask layerMask, int layer) => layerMask.Value.HasLayer(layer);
}
