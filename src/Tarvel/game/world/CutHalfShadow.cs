using Engine;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>
/// Lets the halves of a cut log cast their own shadow as they fly and come to rest: a carried log casts none (the
/// stack's one shadow stands for all of them), and once the log is cut its switched-off <see cref="BlobShadow"/> is
/// switched on on both halves, the copy made for the upper half included.
/// </summary>
public sealed class CutHalfShadow : Behaviour
{
    private Action<TarvelSplittable>? handleAfterSplit;

    /// <summary>Gives a log template the shadow its halves will cast, <paramref name="radius"/> across, off until it is cut.</summary>
    public static void AddTo(GameObject log, float radius = 0.45f)
    {
        ArgumentNullException.ThrowIfNull(log);
        var shadow = log.GetComponent<BlobShadow>() ?? log.AddComponent<BlobShadow>();
        shadow.Radius = radius;
        shadow.Enabled = false;
        if (log.GetComponent<CutHalfShadow>() is null)
            log.AddComponent<CutHalfShadow>();
    }

    protected override void OnEnable()
    {
        if (GetComponent<TarvelSplittable>() is not { } log)
            return;
        handleAfterSplit ??= CastFromHalves;
        log.OnAfterSplit.RemoveListener(handleAfterSplit);
        log.OnAfterSplit.AddListener(handleAfterSplit);
    }

    protected override void OnDisable()
    {
        if (handleAfterSplit is not null)
            GetComponent<TarvelSplittable>()?.OnAfterSplit.RemoveListener(handleAfterSplit);
    }

    private static void CastFromHalves(TarvelSplittable log)
    {
        if (log.SplitObjects is not { } halves)
            return;
        foreach (var half in halves)
            if (half.GetComponent<BlobShadow>() is { } shadow)
                shadow.Enabled = true;
    }
}
