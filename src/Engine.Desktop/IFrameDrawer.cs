namespace Engine.Desktop;

/// <summary>Something the desktop host draws every frame, after the engine frame has run.</summary>
public interface IFrameDrawer
{
    /// <summary>The 3D pass: begin the renderer with a camera, draw, end it (once per camera).</summary>
    void DrawWorld(SceneRenderer renderer, int width, int height);

    /// <summary>The overlay pass, over every drawer's world, in the order the drawers were added.</summary>
    void DrawOverlay(OverlayPainter overlay, int width, int height);
}
