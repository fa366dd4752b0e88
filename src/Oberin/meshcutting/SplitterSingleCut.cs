using Engine;

namespace Oberin.MeshCutting;

/// <summary>
/// A short-lived cutting volume: it cuts the first splittable that enters it and disappears with that cut, or on
/// its own once its lifetime (0.1 s of frame time by default) is over.
/// </summary>
public class SplitterSingleCut : Splitter
{
    [SerializeField]
    private float leftoverTime = 0.1f;

    private bool hasCut;

    /// <summary>Seconds of frame time left before the volume removes itself.</summary>
    public float LeftoverTime => leftoverTime;

    /// <summary>True once it has asked for its one cut.</summary>
    public bool HasCut => hasCut;

    protected override void SplitObject(ISplitable splitable, GameObject go)
    {
        if (hasCut)
            return;
        hasCut = true;
        splitable.Split(Transform);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        leftoverTime -= Time.DeltaTime;
        if (leftoverTime <= 0f)
            Destroy(GameObject);
    }
}
