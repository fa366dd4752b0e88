using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Oberin.ScratchAndPaint;

/// <summary>
/// Paints in 3D by revealing props: <see cref="Setup"/> places a faint, pulsing hint prop at each given point of the
/// model, and painting near one (<see cref="Paint"/>) pops it up in its full material.
/// </summary>
/// <remarks>
/// Every hint prop shares one material (the first prop's own), so one tween of its "_Opacity" pulses them all; the
/// revealed props share a copy of it at full opacity. Index i of the three telegraph lists is one prop.
/// </remarks>
public sealed class Brush3D : Behaviour
{
    public const string OpacityName = "_Opacity";

    /// <summary>The painted model: the points and normals given to <see cref="Setup"/> are in its space.</summary>
    public Transform? MeshTransform;

    /// <summary>Where the props are parented.</summary>
    public Transform? PropsTransform;

    private ScratchAndPaintSettings settings = null!;
    private readonly List<GameObject> telegraphObjects = new();
    private readonly List<MeshCollider?> telegraphColliders = new();
    private readonly List<ParticleEffect?> telegraphParticles = new();
    private readonly List<GameObject> paintedObjects = new();
    private Sequence? telegraphTween;
    private Material? telegraphMaterial;
    private Material? paintMaterial;

    /// <summary>The props not yet revealed.</summary>
    public IReadOnlyList<GameObject> TelegraphObjects => telegraphObjects;

    /// <summary>The revealed props, in the order they were revealed.</summary>
    public IReadOnlyList<GameObject> PaintedObjects => paintedObjects;

    /// <summary>The material the hint props share; none before a <see cref="Setup"/> with points.</summary>
    public Material? TelegraphMaterial => telegraphMaterial;

    /// <summary>The material of revealed props.</summary>
    public Material? PaintMaterial => paintMaterial;

    /// <summary>The pulse of the hint props, while it runs.</summary>
    public Sequence? TelegraphTween => telegraphTween;

    protected override void Awake() => settings = ScratchAndPaintSettings.GlobalInstance ?? ScratchAndPaintSettings.Create();

    protected override void OnDestroy()
    {
        StopPulse();
        Destroy(paintMaterial);
        paintMaterial = null;
    }

    /// <summary>
    /// Places a copy of <paramref name="propTemplate"/> at every point (model space) facing along its normal, as hints
    /// that pulse when <paramref name="telegraph"/> is true and are invisible otherwise. Hints of an earlier set-up
    /// are destroyed; props already revealed stay.
    /// </summary>
    public void Setup(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, GameObject propTemplate, bool telegraph)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(propTemplate);
        if (normals.Count < positions.Count)
            throw new ArgumentException($"{positions.Count} prop positions need as many normals, not {normals.Count}.", nameof(normals));
        StopPulse();
        telegraphMaterial = null;
        Clean();
        for (var i = 0; i < positions.Count; i++)
        {
            var point = MeshTransform is null ? positions[i] : MeshTransform.TransformPoint(positions[i]);
            var normal = MeshTransform is null ? normals[i] : MeshTransform.TransformDirection(normals[i]);
            var prop = Instantiate(propTemplate, PropsTransform);
            prop.Transform.Position = point;
            prop.Transform.Rotation = Rotations.LookRotation(normal, Math.Abs(Vector3.Dot(Vector3.Normalize(normal), Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            // A template kept in the scene is usually switched off; its copies are the props.
            if (!prop.ActiveSelf)
                prop.SetActive(true);
            telegraphObjects.Add(prop);
            telegraphColliders.Add(prop.GetComponentInChildren<MeshCollider>(true));
            telegraphParticles.Add(prop.GetComponentInChildren<ParticleEffect>(true));
            var renderer = prop.GetComponentInChildren<Renderer>(true);
            if (renderer is null)
                continue;
            if (telegraphMaterial is null)
            {
                telegraphMaterial = renderer.Material;
                Destroy(paintMaterial);
                paintMaterial = new Material(telegraphMaterial!) { Name = telegraphMaterial!.Name + " Painted" };
                paintMaterial.SetFloat(OpacityName, 1f);
            }
            else
            {
                renderer.SharedMaterial = telegraphMaterial;
            }
        }
        if (telegraphMaterial is null)
            return;
        if (!telegraph)
        {
            telegraphMaterial.SetFloat(OpacityName, 0f);
            return;
        }
        var material = telegraphMaterial;
        material.SetFloat(OpacityName, settings.MinTelegraphOpacity);
        telegraphTween = Tween.Sequence()
            .AppendInterval(settings.TelegraphLoopDelay)
            .Append(Tween.To(() => material.GetFloat(OpacityName), v => material.SetFloat(OpacityName, v), settings.MaxTelegraphOpacity, settings.TelegraphLoopTime))
            .Append(Tween.To(() => material.GetFloat(OpacityName), v => material.SetFloat(OpacityName, v), settings.MinTelegraphOpacity, settings.TelegraphLoopTime))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Destroys the hint props; revealed props stay.</summary>
    public void Clean()
    {
        foreach (var prop in telegraphObjects)
            Destroy(prop);
        telegraphObjects.Clear();
        telegraphColliders.Clear();
        telegraphParticles.Clear();
    }

    /// <summary>Reveals every hint prop whose collider comes closer than the paint error radius to <paramref name="position"/> (world space).</summary>
    public void Paint(Vector3 position)
    {
        var radius = settings.PaintErrorRadius;
        for (var i = telegraphObjects.Count - 1; i >= 0; i--)
        {
            var collider = telegraphColliders[i];
            if (collider is null)
                continue;
            if (Vector3.Distance(position, collider.ClosestPoint(position)) < radius)
                Show(i);
        }
    }

    /// <summary>Reveals every hint prop.</summary>
    public void PaintAll()
    {
        for (var i = telegraphObjects.Count - 1; i >= 0; i--)
            Show(i);
    }

    /// <summary>Every revealed prop becomes a hint again.</summary>
    public void Reset()
    {
        for (var i = paintedObjects.Count - 1; i >= 0; i--)
        {
            var prop = paintedObjects[i];
            var renderer = prop.GetComponentInChildren<Renderer>(true);
            if (renderer is not null && telegraphMaterial is not null)
                renderer.SharedMaterial = telegraphMaterial;
            var particles = prop.GetComponentInChildren<ParticleEffect>(true);
            particles?.Stop();
            telegraphObjects.Add(prop);
            telegraphColliders.Add(prop.GetComponentInChildren<MeshCollider>(true));
            telegraphParticles.Add(particles);
            paintedObjects.RemoveAt(i);
        }
    }

    private void Show(int i)
    {
        var prop = telegraphObjects[i];
        var renderer = prop.GetComponentInChildren<Renderer>(true);
        if (renderer is not null && paintMaterial is not null)
            renderer.SharedMaterial = paintMaterial;
        var t = prop.Transform;
        t.LocalScale = new Vector3(0.5f);
        var speed = settings.SpawnSpeed;
        Tween.Sequence()
            .Append(t.ScaleTo(1.2f, 0.2f * speed))
            .Append(t.ScaleTo(0.8f, 0.1f * speed))
            .Append(t.ScaleTo(1f, 0.117f * speed));
        telegraphParticles[i]?.Play();
        telegraphObjects.RemoveAt(i);
        telegraphColliders.RemoveAt(i);
        telegraphParticles.RemoveAt(i);
        paintedObjects.Add(prop);
    }

    private void StopPulse()
    {
        telegraphTween?.Kill();
        telegraphTween = null;
    }
}
