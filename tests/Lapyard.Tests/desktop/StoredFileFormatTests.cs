/*
 * Pins the text of settings.json and clock.json in both directions: a store's output must match a
 * literal, and a newly built store must read such a file back to the same values. Each test goes
 * through FolderFileStore into a temporary folder, and an empty CapturingLog at the end shows that
 * no step reported a problem. xUnit makes a new instance of the class per test, so folder and log
 * are not shared, and Dispose removes the folder.
 */
using Lapyard.Desktop.Services;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.desktop;

/// <summary>
/// The settings file and the stored clock keep the exact text earlier versions wrote and read, so a
/// player's files from any version open the same.
/// </summary>
public sealed class StoredFileFormatTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.Make("format");
    readonly CapturingLog log = new();

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Line ends become \n so that the comparison does not depend on the platform's newline.
    /// </summary>
    string Read(string name) => File.ReadAllText(Path.Combine(dir, name)).ReplaceLineEndings("\n");

    [Fact]
    public void SettingsAreWrittenAndReadInTheirLongStandingForm()
    {
        var files = new FolderFileStore(dir);
        var settings = new JsonSettingsStore(files, log);
        settings.SetInt("SFX", 0);
        settings.SetInt("GdprAccepted", 1);
        settings.SetString("Language", "zh-TW");
        settings.SetString("Quote", "\"<é>\"");
        settings.Save();
        const string written = """
            {
              "Ints": {
                "SFX": 0,
                "GdprAccepted": 1
              },
              "Strings": {
                "Language": "zh-TW",
                "Quote": "\u0022\u003C\u00E9\u003E\u0022"
              }
            }
            """;
        Assert.Equal(written, Read("settings.json"));

        var again = new JsonSettingsStore(files, log);
        // SFX was stored as 0, so getting 0 and not the fallback 5 shows that a stored zero counts
        // as present.
        Assert.Equal((0, 1, "zh-TW", "\"<é>\""), (again.GetInt("SFX", 5), again.GetInt("GdprAccepted"), again.GetString("Language"), again.GetString("Quote")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheClockIsStoredAndReadInItsLongStandingForm()
    {
        var files = new FolderFileStore(dir);
        var at = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var store = new ClockStore(files, log);
        store.Open(() => at, () => TimeSpan.Zero);
        store.Persist();
        Assert.Equal("""{"LastUtc":"2026-01-02T03:04:05.0000000Z","PaidUntilUtc":"2026-01-02T03:04:05.0000000Z","CreditSeconds":0}""", Read("clock.json"));

        // The two times and the credit now differ, so a reader that mixed up the times or dropped
        // the credit would fail.
        File.WriteAllText(Path.Combine(dir, "clock.json"), """{"LastUtc":"2026-01-02T03:04:05.0000000Z","PaidUntilUtc":"2026-01-01T00:00:00.0000000Z","CreditSeconds":90}""");
        var mark = Assert.NotNull(new ClockStore(files, log).LoadMark());
        Assert.Equal((at, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeSpan.FromSeconds(90)), (mark.GameUtc, mark.PaidUntilUtc, mark.Credit));
        Assert.Empty(log.Lines);
    }
}
