namespace Engine;

/// <summary>
/// The current runtime's persisted preferences (see <see cref="PrefsStore"/>): whole numbers and strings under
/// string keys, kept in the data folder and written at once on every change. Readable and writable at any time
/// while a runtime exists; a value set is read back at once, also in the same frame.
/// </summary>
public static class Prefs
{
    private static PrefsStore Store => PrefsStore.Of(GameRuntime.Current);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="PrefsStore.TryGetInt"/>
    public static bool TryGetInt(string key, out int value) => Store.TryGetInt(key, out value);

    /// <inheritdoc cref="PrefsStore.TryGetString"/>
    public static bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value) =>
        Store.TryGetString(key, out value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="PrefsStore.BeginBatch"/>
    public static PrefsStore.Batch BeginBatch() => Store.BeginBatch();

    /// <inheritdoc cref="PrefsStore.Save"/>
    public static bool Save() => Store.Save();
}
