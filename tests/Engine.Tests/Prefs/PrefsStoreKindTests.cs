/*
 * Writes a one-line JSON file, opens a PrefsStore on it and checks that TryGetInt and TryGetString
 * together tell a number, a string and a missing key apart.
 */
namespace Engine.Tests.Prefs;

public class PrefsStoreKindTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("prefs-kind-tests-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// A stored empty string still counts as found, while a missing key fails both getters and
    /// leaves 0 and null in their out values.
    /// </summary>
    [Theory]
    [InlineData("""{ "k": 7 }""", true, 7, false, null)]
    [InlineData("""{ "k": -2147483648 }""", true, int.MinValue, false, null)]
    [InlineData("""{ "k": "7" }""", false, 0, true, "7")]
    [InlineData("""{ "k": "" }""", false, 0, true, "")]
    [InlineData("""{ }""", false, 0, false, null)]
    public void TryGetters_TellTheKindOfTheStoredValue_FromAMissingKey(string file, bool isInt, int number, bool isString, string? text)
    {
        var path = Path.Combine(folder.FullName, PrefsStore.FileName);
        File.WriteAllText(path, file);
        var store = new PrefsStore(path, new Logger());

        Assert.Equal(isInt, store.TryGetInt("k", out var readNumber));
        Assert.Equal(number, readNumber);
        Assert.Equal(isString, store.TryGetString("k", out var readText));
        Assert.Equal(text, readText);
    }
}
