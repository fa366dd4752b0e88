using System.Numerics;

namespace Engine.Desktop;

/// <summary>The raw state a desktop window reports each frame; the window backend implements it, tests fake it.</summary>
public interface IWindowInput
{
    bool IsMouseButtonDown(int button);

    /// <summary>True when the button went down since the previous poll (it may already be up again).</summary>
    bool IsMouseButtonPressed(int button);

    Vector2 MousePosition { get; }

    float MouseWheel { get; }

    bool IsKeyDown(Key key);

    /// <summary>True when the key went down since the previous poll (it may already be up again).</summary>
    bool WasKeyPressed(Key key);

    int TouchCount { get; }

    /// <summary>Id and position (pixels, top-left origin) of touch point <paramref name="index"/>.</summary>
    (int Id, Vector2 Position) GetTouch(int index);
}
