using Engine.Physics;
using Oberin.Core.Utilities;

namespace Oberin.ColliderTrigger;

/// <summary>Accepts a collider whose object's layer is in <see cref="LayerMask"/>.</summary>
public sealed class LayerComparer : IComparer
{
    /// <summary>One bit per layer (bit n for layer n); content writes it as a number.</summary>
    public int LayerMask;

    public bool Compare(Collider other) => LayerMask.HasLayer(other.GameObject.Layer);
}
