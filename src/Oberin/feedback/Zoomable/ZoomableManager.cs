using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Oberin.Core;

namespace Oberin.Zoomable;

/// <summary>Flies the main camera between poses and back to the pose it had when the manager was created.</summary>
public sealed class ZoomableManager : SingletonBehaviour<ZoomableManager>
{
    [SerializeField] private Camera? mainCamera;
    [SerializeField] private ZoomData originalZoomData = new();

    private bool hasOriginalZoom;

    public ZoomData OriginalZoomData
    {
        get
        {
            EnsureCamera();
            return originalZoomData;
        }
    }

    public Camera? MainCamera => EnsureCamera() ? mainCamera : null;

    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => CreateIfDoesntExist();

    protected override void Awake()
    {
        base.Awake();
        if (!IsDestroyPending)
            EnsureCamera();
    }

    // Made before the first scene's objects wake, the manager may not see the scene's camera yet: it takes it (and
    // its starting pose) as soon as the camera is there.
    protected override void Start() => EnsureCamera();

    private bool EnsureCamera()
    {
        if (mainCamera.Exists())
            return true;
        mainCamera = Camera.Main;
        if (mainCamera is null)
            return false;
        // The starting pose is the first camera's; a camera found later (the first one was destroyed) only takes its place.
        if (!hasOriginalZoom)
        {
            var t = mainCamera.Transform;
            originalZoomData = new ZoomData(t.Position, t.EulerAngles, mainCamera.FieldOfView);
            hasOriginalZoom = true;
        }
        return true;
    }

    public Sequence ZoomTween(ZoomData zoomData, float zoomAnimationDuration) => SetZoom(zoomData, zoomAnimationDuration);

    public Sequence ZoomTween(float zoomAnimationDuration) => SetZoom(OriginalZoomData, zoomAnimationDuration);

    public IEnumerator Zoom(ZoomData zoomData, float zoomAnimationDuration)
    {
        yield return SetZoom(zoomData, zoomAnimationDuration);
    }

    public IEnumerator Zoom(float zoomAnimationDuration) => Zoom(OriginalZoomData, zoomAnimationDuration);

    public void InstantZoom(ZoomData zoomData)
    {
        if (!EnsureCamera())
            return;
        var camera = mainCamera!;
        camera.Transform.Position = zoomData.Position;
        camera.Transform.EulerAngles = zoomData.Rotation;
        if (zoomData.FieldOfView > 0f)
            camera.FieldOfView = zoomData.FieldOfView;
    }

    public void InstantZoom() => InstantZoom(OriginalZoomData);

    private Sequence SetZoom(ZoomData zoomData, float duration)
    {
        var sequence = Tween.Sequence();
        if (!EnsureCamera())
            return sequence;
        var camera = mainCamera!;
        sequence.Join(camera.Transform.MoveTo(zoomData.Position, duration));
        sequence.Join(camera.Transform.RotateTo(Rotations.Euler(zoomData.Rotation), duration));
        if (zoomData.FieldOfView > 0f)
            sequence.Join(Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, zoomData.FieldOfView, duration));
        return sequence;
    }
}
