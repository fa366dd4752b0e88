namespace Engine.Desktop;

/// <summary>
/// A scene the desktop executable can open, chosen on the command line with <c>--scene NAME</c>. <see cref="Build"/>
/// builds it into the runtime and answers what to draw besides the engine's own drawers (null: nothing more; ignored
/// when headless).
/// </summary>
public sealed record AppScene
{
    /// <summary>A scene that needs nothing from the command line but the runtime it sets up.</summary>
    public AppScene(string name, string description, Func<GameRuntime, IFrameDrawer?> build)
        : this(name, description, (runtime, _) => build(runtime))
    {
        ArgumentNullException.ThrowIfNull(build);
    }

    /// <summary>A scene that reads the application's own options, prints, or ends the run through its <see cref="AppLaunch"/>.</summary>
    public AppScene(string name, string description, Func<GameRuntime, AppLaunch, IFrameDrawer?> build)
    {
        Name = name;
        Description = description;
        Build = build;
    }

    public string Name { get; }

    public string Description { get; }

    public Func<GameRuntime, AppLaunch, IFrameDrawer?> Build { get; }
}
