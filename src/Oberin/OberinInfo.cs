namespace Oberin;

/// <summary>The framework's identity, for logs and tools.</summary>
public static class OberinInfo
{
    public const string Name = "Oberin";
}
