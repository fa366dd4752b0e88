namespace Oberin.Levels;

/// <summary>A level scene that can't be loaded: missing, not in the build list, or disabled there.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message) : base(message)
    {
    }
}
