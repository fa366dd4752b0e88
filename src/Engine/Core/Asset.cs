namespace Engine;

/// <summary>
/// A configuration or media asset: data that lives outside scenes and is shared by reference
/// (settings, levels, meshes, materials, clips). Copying an object tree never copies the assets it refers to.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>The resource path the asset was loaded from, or null for an asset made in code.</summary>
    public string? ResourcePath { get; internal set; }

    internal override void DestroyNow()
    {
        IsDestroyPending = false;
        IsDestroyed = true;
        OnDestroyed();
    }

    /// <summary>Called once when the asset is destroyed; releases what it holds.</summary>
    protected virtual void OnDestroyed()
    {
    }
}
