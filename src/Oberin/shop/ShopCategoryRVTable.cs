using System.Text;
using System.Text.Json;
using Engine;
using Oberin.Core;
using Oberin.Levels;

namespace Oberin.Shop;

/// <summary>
/// Which shop categories offer their next item for a rewarded video, kept in the prefs under
/// <see cref="KeyRvTable"/>. After any change at least one category other than the one just set offers money, so
/// the player is never left with only videos.
/// </summary>
public sealed class ShopCategoryRVTable : Singleton<ShopCategoryRVTable>
{
    public const string KeyRvTable = "nagradni_videa_raspored";

    private const string EntryKeySuffix = "_rv";

    // A map kept in insertion order: the table's rules and its stored form both walk the entries in that order.
    private readonly List<KeyValuePair<string, RVEntry>> entries = new();

    // The table lives for the application, the prefs it mirrors belong to one runtime: a new runtime (a test, a
    // restarted host) reads its own.
    private GameRuntime? loadedFor;

    /// <summary>Where "now" comes from; the device's clock unless a test or tool sets another.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Whether completing level <paramref name="lastCompletedLevelIndex"/> ends the level day <paramref name="day"/>:
    /// the series' next level is not one of the day's. At the end of a day every category goes back to money.
    /// </summary>
    public static bool EndsDay(LevelSeries series, LevelDay day, int lastCompletedLevelIndex)
    {
        ArgumentNullException.ThrowIfNull(series);
        ArgumentNullException.ThrowIfNull(day);
        var next = series.GetLevel(series.GetGlobalNextLevelIndex(lastCompletedLevelIndex));
        return !day.Levels.Contains(next);
    }

    /// <summary>The entry key of a category: its asset's name followed by "_rv".</summary>
    public static string EntryKey(ShopCategory shopCategory)
    {
        ArgumentNullException.ThrowIfNull(shopCategory);
        return shopCategory.Name + EntryKeySuffix;
    }

    /// <summary>The entries in insertion order (the table as loaded for the current runtime).</summary>
    public IReadOnlyList<KeyValuePair<string, RVEntry>> Entries
    {
        get
        {
            EnsureLoaded();
            return entries;
        }
    }

    /// <summary>Whether the category offers its next item for a video; a category met for the first time gets an entry, stored at once, and offers money.</summary>
    public bool GetWatchRV(ShopCategory shopCategory) => GetOrCreate(EntryKey(shopCategory)).WatchRv;

    /// <summary>
    /// Sets the category's mode. If every other category then offers videos, the one of them set longest ago goes
    /// back to money, stamped a tick after this one. The whole table is stored.
    /// </summary>
    public void SetWatchRV(ShopCategory shopCategory, bool watchRv)
    {
        var key = EntryKey(shopCategory);
        var entry = GetOrCreate(key);
        var now = Clock.GetLocalNow().DateTime.Ticks;
        entry.WatchRv = watchRv;
        entry.LastUpdatedTicks = now;

        var others = 0;
        var allOthersWatch = true;
        RVEntry? oldest = null;
        foreach (var (otherKey, other) in entries)
        {
            if (otherKey == key)
                continue;
            others++;
            allOthersWatch &= other.WatchRv;
            // Strictly smaller: among equal times the first in order stays the oldest.
            if (oldest is null || other.LastUpdatedTicks < oldest.LastUpdatedTicks)
                oldest = other;
        }
        if (others > 0 && allOthersWatch)
        {
            oldest!.WatchRv = false;
            oldest.LastUpdatedTicks = now + 1;
        }
        Store();
    }

    /// <summary>The table's stored form: compact JSON, one member per entry in insertion order.</summary>
    public string ToJson()
    {
        EnsureLoaded();
        return WriteJson();
    }

    private string WriteJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in entries)
            {
                writer.WriteStartObject(key);
                writer.WriteBoolean(nameof(RVEntry.WatchRv), entry.WatchRv);
                writer.WriteNumber(nameof(RVEntry.LastUpdatedTicks), entry.LastUpdatedTicks);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private RVEntry GetOrCreate(string key)
    {
        EnsureLoaded();
        foreach (var (existingKey, existing) in entries)
            if (existingKey == key)
                return existing;
        var entry = new RVEntry();
        entries.Add(new KeyValuePair<string, RVEntry>(key, entry));
        Store();
        return entry;
    }

    private void Store() => Prefs.SetString(KeyRvTable, WriteJson());

    private void EnsureLoaded()
    {
        var runtime = GameRuntime.Current;
        if (ReferenceEquals(loadedFor, runtime))
            return;
        loadedFor = runtime;
        entries.Clear();
        if (!Prefs.HasKey(KeyRvTable))
        {
            // A fresh install writes its empty table the first time the table is used.
            Store();
            return;
        }
        if (Prefs.TryGetString(KeyRvTable, out var text) && TryParse(text, entries))
            return;
        // A damaged table is kept aside for recovery by hand; the shop goes on from an empty one, which only means
        // every category offers money until it is bought in again.
        entries.Clear();
        var backupKey = KeyRvTable + ".corrupt";
        if (Prefs.TryGetString(KeyRvTable, out var damaged))
            Prefs.SetString(backupKey, damaged);
        else if (Prefs.TryGetInt(KeyRvTable, out var number))
            Prefs.SetInt(backupKey, number);
        Log.Warning($"The stored value of '{KeyRvTable}' is not a table of shop categories; it was kept under '{backupKey}' and every category offers money again.");
        Store();
    }

    private static bool TryParse(string text, List<KeyValuePair<string, RVEntry>> into)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Object)
                    return false;
                var entry = new RVEntry();
                foreach (var field in member.Value.EnumerateObject())
                {
                    if (field.NameEquals(nameof(RVEntry.WatchRv)) && field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        entry.WatchRv = field.Value.GetBoolean();
                    else if (field.NameEquals(nameof(RVEntry.LastUpdatedTicks)) && field.Value.TryGetInt64(out var ticks))
                        entry.LastUpdatedTicks = ticks;
                    else
                        return false;
                }
                foreach (var (seen, _) in into)
                    if (seen == member.Name)
                        return false;
                into.Add(new KeyValuePair<string, RVEntry>(member.Name, entry));
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
