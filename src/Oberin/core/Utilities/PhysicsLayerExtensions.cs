namespace Oberin.Core.Utilities;

public static class PhysicsLayerExtensions
{
    /// <summary>Whether bit <c>1 &lt;&lt; (layer &amp; 31)</c> is set in the mask.</summary>
    public static bool HasLayer(this int layerMask, int layer) => (layerMask & (1 << (layer & 31))) != 0;
}
