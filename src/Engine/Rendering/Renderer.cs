namespace Engine.Rendering;

/// <summary>
/// Base of components that draw: a list of material slots, per-renderer value overrides and world bounds.
/// </summary>
/// <remarks>
/// <para>Materials are shared by default: <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> read and
/// write the slots as they are, and changing such a material changes every renderer that uses it.
/// <see cref="Material"/> and <see cref="Materials"/> give this renderer copies of its own, made once per slot on
/// first read ("Name (Instance)"); after that they answer the same copies. Assigning a material to a slot makes it
/// shared again. A copied object's renderer shares its original's materials until it asks for its own.</para>
/// <para>A property block (<see cref="SetPropertyBlock"/>) overrides values for this renderer only, without copying
/// the material. Everything takes effect on the next drawn frame. The renderer is drawn while it is enabled and its
/// object is active.</para>
/// </remarks>
public abstract class Renderer : Behaviour
{
    [SerializeField]
    private Material?[] sharedMaterials = [];

    [SerializeField]
    private MaterialPropertyBlock? propertyBlock;

    // Copies this renderer made of its slots: slot i is its own while instances[i] is the material in that slot.
    private Material?[] instances = [];

    /// <summary>Whether the renderer's materials cast shadows (each material may still switch its shadow pass off).</summary>
    public bool CastShadows = true;

    public bool ReceiveShadows = true;

    /// <summary>Increments when the material slots or the property block change.</summary>
    public int MaterialsVersion { get; private set; }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The first slot's material as it is (shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>A copy of the slot list (materials shared as they are). Assigning replaces every slot.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            instances = new Material?[sharedMaterials.Length];
            MaterialsVersion++;
        }
    }

    /// <summary>The first slot's material as this renderer's own copy, made on first read. Assigning shares the given one.</summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? GetMaterial(0) : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>Every slot as this renderer's own copy (made on first read). Assigning shares the given ones.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[sharedMaterials.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = GetMaterial(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    public Material? GetSharedMaterial(int index) => sharedMaterials[index];

    /// <summary>Puts <paramref name="material"/> (shared) in slot <paramref name="index"/>, growing the list if needed.</summary>
    public void SetSharedMaterial(int index, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= sharedMaterials.Length)
        {
            Array.Resize(ref sharedMaterials, index + 1);
            Array.Resize(ref instances, index + 1);
        }
        if (instances.Length < sharedMaterials.Length)
            Array.Resize(ref instances, sharedMaterials.Length);
        sharedMaterials[index] = material;
        instances[index] = null;
        MaterialsVersion++;
    }

    /// <summary>Slot <paramref name="index"/> as this renderer's own copy, made on first call.</summary>
    public Material? GetMaterial(int index)
    {
        var shared = sharedMaterials[index];
        if (shared is null)
            return null;
        if (instances.Length < sharedMaterials.Length)
            Array.Resize(ref instances, sharedMaterials.Length);
        if (ReferenceEquals(instances[index], shared))
            return shared;
        var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
        sharedMaterials[index] = copy;
        instances[index] = copy;
        MaterialsVersion++;
        return copy;
    }

    /// <summary>True when slot <paramref name="index"/> holds a copy this renderer made for itself.</summary>
    public bool OwnsMaterial(int index) =>
        index < instances.Length && instances[index] is not null && ReferenceEquals(instances[index], sharedMaterials[index]);

    /// <summary>Fills <paramref name="results"/> with the slots' materials as they are, without allocating.</summary>
    public void GetSharedMaterials(List<Material?> results)
    {
        results.Clear();
        results.AddRange(sharedMaterials);
    }

    /// <summary>Takes a copy of the block's values as this renderer's overrides (none clears them). From the next drawn frame.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            propertyBlock = null;
        }
        else
        {
            propertyBlock ??= new MaterialPropertyBlock();
            propertyBlock.Values.SetFrom(block.Values);
        }
        MaterialsVersion++;
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (propertyBlock is null)
            block.Clear();
        else
            block.Values.SetFrom(propertyBlock.Values);
    }

    public bool HasPropertyBlock => propertyBlock is not null;

    /// <summary>The overrides the backend applies over the materials, or null.</summary>
    public MaterialProperties? PropertyOverrides => propertyBlock?.Values;

    /// <summary>The colour drawn for a property of slot <paramref name="index"/>: the override if any, else the material's.</summary>
    public Color GetDrawnColor(int index, string name = Rendering.Material.BaseColorName)
    {
        if (TryGetOverride(name, out Color c))
            return c;
        return sharedMaterials[index]?.GetColor(name) ?? Color.White;
    }

    public float GetDrawnFloat(int index, string name)
    {
        if (propertyBlock is not null)
        {
            if (propertyBlock.Values.TryGetFloat(name, out var f))
                return f;
        }
        return sharedMaterials[index]?.GetFloat(name) ?? 0f;
    }

    public Texture? GetDrawnTexture(int index, string name = Rendering.Material.MainTexName)
    {
        if (propertyBlock is not null)
        {
            if (propertyBlock.Values.TryGetTexture(name, out var t))
                return t;
            var alt = Rendering.Material.AlternateName(name);
            if (alt is not null && propertyBlock.Values.TryGetTexture(alt, out t))
                return t;
        }
        return sharedMaterials[index]?.GetTexture(name);
    }

    private bool TryGetOverride(string name, out Color color)
    {
        color = default;
        if (propertyBlock is null)
            return false;
        if (propertyBlock.Values.TryGetColor(name, out color))
            return true;
        var alt = Rendering.Material.AlternateName(name);
        return alt is not null && propertyBlock.Values.TryGetColor(alt, out color);
    }

    /// <summary>The bounds of what is drawn, in the renderer's local space (see <see cref="BoundsSpace"/>).</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The transform whose space <see cref="LocalBounds"/> is in.</summary>
    protected virtual Transform BoundsSpace => Transform;

    /// <summary>The axis-aligned world box around <see cref="LocalBounds"/> as currently placed.</summary>
    public virtual Bounds Bounds => TransformBounds(LocalBounds, BoundsSpace.LocalToWorldMatrix);

    /// <summary>The axis-aligned box around <paramref name="local"/> after <paramref name="matrix"/>.</summary>
    public static Bounds TransformBounds(Bounds local, System.Numerics.Matrix4x4 matrix)
    {
        var center = System.Numerics.Vector3.Transform(local.Center, matrix);
        var e = local.Extents;
        // The extents of a transformed box: the absolute matrix applied to the half-size.
        var ext = new System.Numerics.Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, ext);
    }

    protected internal sealed override void OnEnable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            Register(RenderRegistry.Of(rt));
    }

    protected internal sealed override void OnDisable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            Unregister(RenderRegistry.Of(rt));
    }

    private protected virtual void Register(RenderRegistry registry) => registry.Renderers.Add(this);

    private protected virtual void Unregister(RenderRegistry registry) => registry.Renderers.Remove(this);
}
