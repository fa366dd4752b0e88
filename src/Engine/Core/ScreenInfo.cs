using System.Numerics;

namespace Engine;

/// <summary>Screen orientation, as a phone reports it.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>Size of the screen (the window on desktop) in pixels, its orientation and its safe area.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>The part of the screen free of notches and rounded corners: x, y (from the bottom-left), width, height.</summary>
    public Vector4 SafeArea { get; set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width}x{height} pixels is not possible.");
        Width = width;
        Height = height;
        SafeArea = new Vector4(0, 0, width, height);
    }
}

/// <summary>The current runtime's screen.</summary>
public static class Screen
{
    public static int Width => GameRuntime.Current.Screen.Width;

    public static int Height => GameRuntime.Current.Screen.Height;

    public static ScreenOrientation Orientation => GameRuntime.Current.Screen.Orientation;

    public static Vector4 SafeArea => GameRuntime.Current.Screen.SafeArea;
}
