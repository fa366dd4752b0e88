namespace Engine.Desktop;

/// <summary>
/// A scene the desktop executable can open, chosen on the command line with <c>--scene NAME</c>. <see cref="Build"/>
/// builds it into the runtime and answers what to draw besides the engine's own drawers (null: nothing more; ignored
/// when headless).
/// </summary>
public sealed record AppScene(string Name, string Description, Func<GameRuntime, IFrameDrawer?> Build);
