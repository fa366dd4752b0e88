using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Scene files: JSON objects <c>{"$scene": "Name", "objects": [...]}</c> under the content root. Each becomes a
/// <see cref="SceneDefinition"/> whose objects are built from the file, every field set and every <c>"$ref"</c>
/// resolved, before anything wakes.
/// </summary>
public static class SceneFiles
{
    /// <summary>
    /// Reads the scene file at <paramref name="resourcePath"/> (without ".json") now, so syntax errors show at once;
    /// its objects are built each time the scene loads. Throws <see cref="ContentException"/> for a malformed file and
    /// <see cref="FileNotFoundException"/> when there is none.
    /// </summary>
    public static SceneDefinition Load(string resourcePath)
    {
        var runtime = GameRuntime.Current;
        var problem = ResourcePaths.Problem(resourcePath, allowEmpty: false);
        if (problem is not null)
            throw new ArgumentException($"Can't load scene file '{resourcePath}': {problem}.", nameof(resourcePath));
        var full = ResourcePaths.Combine(runtime.ContentRoot, resourcePath + ".json");
        if (full is null || !File.Exists(full))
            throw new FileNotFoundException($"No scene file '{resourcePath}.json' under the content folder.", full);
        return FromJson(File.ReadAllText(full), resourcePath + ".json");
    }

    /// <summary>A scene definition from scene file text; <paramref name="file"/> names it in error messages.</summary>
    public static SceneDefinition FromJson(string json, string file = "(text)")
    {
        using var doc = ContentReader.Parse(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("$scene", out var nameJson))
            throw new ContentException(file, "", "a scene file is an object with \"$scene\": its name, and \"objects\"");
        if (nameJson.ValueKind != JsonValueKind.String || nameJson.GetString()!.Length == 0)
            throw new ContentException(file, "$scene", $"expected the scene's name, found {ContentReader.Describe(nameJson)}");
        var content = root.Clone();
        return new SceneDefinition(nameJson.GetString()!, scene => Build(content, file, scene));
    }

    /// <summary>
    /// Adds every scene file in <paramref name="folder"/> (not its subfolders) to the build list, in file name order,
    /// and answers how many were added. Other JSON files there are skipped.
    /// </summary>
    public static int AddFolderToBuild(SceneManager scenes, string folder)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var runtime = GameRuntime.Current;
        var problem = ResourcePaths.Problem(folder, allowEmpty: true);
        if (problem is not null)
            throw new ArgumentException($"Can't read scene folder '{folder}': {problem}.", nameof(folder));
        var dir = ResourcePaths.Combine(runtime.ContentRoot, folder);
        if (dir is null || !Directory.Exists(dir))
            return 0;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var added = 0;
        foreach (var full in files)
        {
            var file = (folder.Length == 0 ? "" : folder + "/") + Path.GetFileName(full);
            var text = File.ReadAllText(full);
            using (var doc = ContentReader.Parse(text, file))
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("$scene", out _))
                    continue;
            scenes.AddToBuild(FromJson(text, file));
            added++;
        }
        return added;
    }

    private static void Build(JsonElement content, string file, Scene scene)
    {
        var store = GameRuntime.CurrentOrNull is { } runtime ? ResourceStore.Of(runtime) : null;
        var roots = new ContentReader(file, store).ReadSceneObjects(content);
        foreach (var root in roots)
            ObjectTrees.AddToScene(root, scene);
    }
}
