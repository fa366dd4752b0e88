namespace Tarvel;

/// <summary>The game's identity, for logs, the window title and the data folder.</summary>
public static class TarvelInfo
{
    public const string Title = "Tarvel";
}
