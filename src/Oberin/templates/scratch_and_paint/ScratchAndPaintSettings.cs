using Engine;
using Oberin.Core;

namespace Oberin.ScratchAndPaint;

/// <summary>The sizes and timings every scratch-and-paint surface shares.</summary>
public sealed class ScratchAndPaintSettings : SettingsAsset<ScratchAndPaintSettings>
{
    [SerializeField] private int textureSize = 1024;
    [SerializeField] private float minTelegraphOpacity = 0.2f;
    [SerializeField] private float maxTelegraphOpacity = 0.6f;
    [SerializeField] private float telegraphLoopTime = 1f;
    [SerializeField] private float telegraphLoopDelay = 0.5f;
    [SerializeField] private float paintErrorRadius = 0.01f;
    [SerializeField] private float spawnSpeed = 1f;

    /// <summary>Width and height in pixels of every canvas.</summary>
    public int TextureSize => textureSize;

    /// <summary>Lowest opacity of the pulsing hint props.</summary>
    public float MinTelegraphOpacity => minTelegraphOpacity;

    /// <summary>Highest opacity of the pulsing hint props.</summary>
    public float MaxTelegraphOpacity => maxTelegraphOpacity;

    /// <summary>Seconds of each half of the pulse.</summary>
    public float TelegraphLoopTime => telegraphLoopTime;

    /// <summary>Seconds of pause at the start of every pulse.</summary>
    public float TelegraphLoopDelay => telegraphLoopDelay;

    /// <summary>How close, in world units, the 3D brush must come to a prop to reveal it.</summary>
    public float PaintErrorRadius => paintErrorRadius;

    /// <summary>Multiplier of the reveal animation's durations.</summary>
    public float SpawnSpeed => spawnSpeed;

    /// <summary>Settings with other values, for code that builds surfaces without an asset (demos, tests).</summary>
    public static ScratchAndPaintSettings Create(int textureSize = 1024, float minTelegraphOpacity = 0.2f, float maxTelegraphOpacity = 0.6f,
        float telegraphLoopTime = 1f, float telegraphLoopDelay = 0.5f, float paintErrorRadius = 0.01f, float spawnSpeed = 1f)
    {
        if (textureSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(textureSize), $"A canvas of {textureSize} pixels is not possible.");
        return new ScratchAndPaintSettings
        {
            Name = nameof(ScratchAndPaintSettings),
            textureSize = textureSize,
            minTelegraphOpacity = minTelegraphOpacity,
            maxTelegraphOpacity = maxTelegraphOpacity,
            telegraphLoopTime = telegraphLoopTime,
            telegraphLoopDelay = telegraphLoopDelay,
            paintErrorRadius = paintErrorRadius,
            spawnSpeed = spawnSpeed,
        };
    }
}
