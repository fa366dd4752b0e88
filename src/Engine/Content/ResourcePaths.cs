namespace Engine.Content;

/// <summary>Checks of resource paths: '/'-separated, relative, never leaving the content folder.</summary>
internal static class ResourcePaths
{
    /// <summary>Null when <paramref name="path"/> is acceptable, else what is wrong with it.</summary>
    public static string? Problem(string? path, bool allowEmpty)
    {
        if (path is null)
            return "the path is null";
        if (path.Length == 0)
            return allowEmpty ? null : "the path is empty";
        if (path.Contains('\\'))
            return "resource paths are separated by '/', not '\\'";
        if (path.Contains(':') || path.StartsWith('/') || Path.IsPathRooted(path))
            return "resource paths are relative to the content folder; rooted paths are refused";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
                return "the path has an empty segment";
            if (segment is ".." or ".")
                return "'.' and '..' are refused: a resource path can't leave the content folder";
        }
        return null;
    }

    /// <summary>The full file system path, or null when it would fall outside <paramref name="root"/>.</summary>
    public static string? Combine(string root, string path)
    {
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, path.Replace('/', Path.DirectorySeparatorChar)));
        var rootWithSep = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full == fullRoot || full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    public static string FileName(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
