namespace Engine.Content;

/// <summary>
/// The runtime's resources: files under <see cref="GameRuntime.ContentRoot"/> loaded by '/'-separated path without
/// extension ("LevelFlowSettings", "Levels/Level_01"), through importers chosen by file extension, and cached for the
/// runtime's lifetime so every load of a path answers the same instance.
/// </summary>
/// <remarks>
/// When several files share a path with different extensions, importers are asked in the order they were added
/// (the JSON importer first), each for its extensions in order; the first file whose importer can produce the
/// requested type and whose object is of that type wins. A load that fails leaves nothing in the cache: every file
/// loaded on the way (referenced assets and templates) is cached only once the outermost load has succeeded.
/// Main thread only.
/// </remarks>
public sealed class ResourceStore
{
    private readonly GameRuntime runtime;
    private readonly List<IAssetImporter> importers = new();
    private readonly Dictionary<string, EngineObject> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> pending = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, string> templatePaths = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, string> pendingTemplatePaths = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<(string Key, string Path)> loading = new();
    private int depth;

    private ResourceStore(GameRuntime runtime)
    {
        this.runtime = runtime;
        importers.Add(new JsonContentImporter(this));
        importers.Add(new Audio.AudioImporter());
        importers.Add(new Rendering.ImageTextureImporter());
    }

    /// <summary>The store of a runtime, created on first use.</summary>
    public static ResourceStore Of(GameRuntime runtime) => runtime.GetModule(static rt => new ResourceStore(rt));

    public string ContentRoot => runtime.ContentRoot;

    public IReadOnlyList<IAssetImporter> Importers => importers;

    /// <summary>Adds an importer after those already added. Takes effect for the next load.</summary>
    public void AddImporter(IAssetImporter importer)
    {
        ArgumentNullException.ThrowIfNull(importer);
        foreach (var ext in importer.Extensions)
            if (!ext.StartsWith('.') || ext != ext.ToLowerInvariant())
                throw new ArgumentException($"Importer extension '{ext}' must start with '.' and be lower case.", nameof(importer));
        if (!importers.Contains(importer))
            importers.Add(importer);
    }

    /// <summary>
    /// The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when there is none (logged as
    /// information) or the path is refused (logged as an error). A template loaded as a component type answers its
    /// root's component of that type. Throws <see cref="ContentException"/> when the file is malformed.
    /// </summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <inheritdoc cref="Load{T}(string)"/>
    public EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var problem = ResourcePaths.Problem(path, allowEmpty: false);
        if (problem is not null)
        {
            Log.Error($"Can't load resource '{path}': {problem}.");
            return null;
        }
        var found = Find(path, type, out var existed);
        if (found is null)
        {
            if (existed)
                Log.Info($"Resource '{path}' is not a {type.Name}.");
            else
                Log.Info($"No resource at '{path}'.");
        }
        return found;
    }

    /// <summary>
    /// Every resource of type <typeparamref name="T"/> in <paramref name="folder"/> and its subfolders ("" is the
    /// content root), ordered by path. Files of another type are skipped.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        var problem = ResourcePaths.Problem(folder, allowEmpty: true);
        if (problem is not null)
        {
            Log.Error($"Can't load resources from '{folder}': {problem}.");
            return result;
        }
        var root = ResourcePaths.Combine(ContentRoot, folder);
        if (root is null || !Directory.Exists(root))
            return result;
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        var contentRoot = Path.GetFullPath(ContentRoot);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ImporterFor(ext) is null)
                continue;
            var relative = Path.GetRelativePath(contentRoot, file).Replace(Path.DirectorySeparatorChar, '/');
            paths.Add(relative[..^ext.Length]);
        }
        foreach (var path in paths)
            if (Find(path, typeof(T), out _) is T t)
                result.Add(t);
        return result;
    }

    /// <summary>
    /// Forgets cached resources that were destroyed, so their next load reads the file again. Configuration assets
    /// and templates stay cached. Safe to call at any time outside a load, e.g. after every level set-up.
    /// </summary>
    public void UnloadUnusedAssets()
    {
        if (depth > 0)
            return;
        List<string>? gone = null;
        foreach (var (key, obj) in cache)
            if (obj.IsDestroyed)
                (gone ??= new List<string>()).Add(key);
        if (gone is null)
            return;
        foreach (var key in gone)
        {
            if (cache.Remove(key, out var obj) && obj is GameObject go)
                templatePaths.Remove(go);
        }
    }

    /// <summary>True when the resource at <paramref name="path"/> has been loaded (by any of its files).</summary>
    public bool IsLoaded(string path)
    {
        foreach (var importer in importers)
            foreach (var ext in importer.Extensions)
                if (cache.ContainsKey(path + ext))
                    return true;
        return false;
    }

    /// <summary>The resource path of a template loaded from a file, or null for any other object.</summary>
    public string? TemplatePathOf(GameObject obj) =>
        templatePaths.TryGetValue(obj, out var p) || pendingTemplatePaths.TryGetValue(obj, out p) ? p : null;

    /// <summary>A reference from inside a content file: a missing or mistyped target is an error of that file.</summary>
    internal EngineObject LoadReference(string path, Type type, string file, string fieldPath, bool template)
    {
        var problem = ResourcePaths.Problem(path, allowEmpty: false);
        if (problem is not null)
            throw new ContentException(file, fieldPath, $"can't refer to '{path}': {problem}");
        var found = Find(path, template ? typeof(GameObject) : type, out var existed);
        if (found is GameObject go && template)
            found = Convert(go, type);
        if (found is null)
        {
            var what = template ? "template" : "resource";
            throw new ContentException(file, fieldPath, existed
                ? $"the {what} '{path}' is not a {type.Name}"
                : $"there is no {what} at '{path}'");
        }
        return found;
    }

    /// <summary>Registers the object an importer is building, so files that refer back to it meet the same instance.</summary>
    internal void BeginObject(EngineObject obj)
    {
        if (loading.Count == 0)
            return;
        var (key, path) = loading.Peek();
        pending[key] = obj;
        Name(obj, path, pendingTemplatePaths);
    }

    private EngineObject? Find(string path, Type type, out bool existed)
    {
        existed = false;
        foreach (var importer in importers)
        {
            foreach (var ext in importer.Extensions)
            {
                var key = path + ext;
                if (cache.TryGetValue(key, out var cached) || pending.TryGetValue(key, out cached))
                {
                    existed = true;
                    if (Convert(cached, type) is { } hit)
                        return hit;
                    continue;
                }
                if (!importer.CanProduce(type))
                    continue;
                var full = ResourcePaths.Combine(ContentRoot, key);
                if (full is null || !File.Exists(full))
                    continue;
                existed = true;
                var imported = Import(importer, full, key, path, type);
                if (imported is not null && Convert(imported, type) is { } converted)
                    return converted;
            }
        }
        return null;
    }

    private EngineObject? Import(IAssetImporter importer, string fullPath, string key, string path, Type type)
    {
        depth++;
        loading.Push((key, path));
        try
        {
            EngineObject? obj;
            try
            {
                obj = importer.Import(fullPath, path, type);
            }
            catch (ContentException)
            {
                throw;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
            {
                throw new ContentException(key, "", $"can't be read: {e.Message}", e);
            }
            if (obj is not null)
            {
                pending[key] = obj;
                Name(obj, path, pendingTemplatePaths);
            }
            if (depth == 1)
                Commit();
            return obj;
        }
        catch
        {
            if (depth == 1)
            {
                pending.Clear();
                pendingTemplatePaths.Clear();
            }
            throw;
        }
        finally
        {
            loading.Pop();
            depth--;
        }
    }

    private void Commit()
    {
        foreach (var (key, obj) in pending)
            cache[key] = obj;
        foreach (var (go, p) in pendingTemplatePaths)
            templatePaths[go] = p;
        pending.Clear();
        pendingTemplatePaths.Clear();
    }

    private static void Name(EngineObject obj, string path, Dictionary<GameObject, string> templates)
    {
        switch (obj)
        {
            case Asset asset:
                asset.ResourcePath = path;
                if (asset.Name.Length == 0)
                    asset.Name = ResourcePaths.FileName(path);
                break;
            case GameObject go:
                templates[go] = path;
                break;
        }
    }

    private static EngineObject? Convert(EngineObject obj, Type type)
    {
        if (type.IsInstanceOfType(obj))
            return obj;
        if (obj is GameObject go && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
            return go.GetComponent(type);
        return null;
    }

    private IAssetImporter? ImporterFor(string ext)
    {
        foreach (var importer in importers)
            foreach (var e in importer.Extensions)
                if (e == ext)
                    return importer;
        return null;
    }
}
