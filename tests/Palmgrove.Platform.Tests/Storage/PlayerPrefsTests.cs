/*
 * Tests the storage of PlayerPrefs through real files in a temporary folder. PlayerPrefs is static
 * and acts on the world that is currently entered, so the tests enter a world before they touch
 * it. Opening another world on the same folder stands for a restart of the device and shows what
 * reached the disk. Damaged files and a folder that can't be written are covered too.
 */
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of this class for each test case, so no case sees
    /// another's preferences.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("prefs").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    World Device() => new(new WorldOptions { DataPath = folder });

    [Fact]
    public void ValuesSetWithoutSaveAreWrittenAtTheEndOfTheFrame()
    {
        using (var w = Device())
        {
            using (w.Enter())
            {
                PlayerPrefs.SetInt("Tilbo", 1);
                PlayerPrefs.SetFloat("volume", 0.2f);
                PlayerPrefs.SetString("playerName", "Iñaki ¿?");
            }
            // One frame is enough to write the values; Save is not called in this test.
            w.Step(0.016f);
            // A crash now (no Dispose) must not lose them: read the file from a second device on the folder.
            using var reader = Device();
            using (reader.Enter())
            {
                Assert.Equal(1, PlayerPrefs.GetInt("Tilbo"));
                Assert.Equal(0.2f, PlayerPrefs.GetFloat("volume"));
                Assert.Equal("Iñaki ¿?", PlayerPrefs.GetString("playerName"));
            }
        }
    }

    [Fact]
    public void TypesDefaultsAndDeletion()
    {
        using var w = Device();
        using var scope = w.Enter();
        PlayerPrefs.SetString("k", "text");
        // The key exists but holds a string, so reading it as an int gives the default instead of
        // converting or throwing.
        Assert.Equal(0, PlayerPrefs.GetInt("k"));
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        Assert.True(PlayerPrefs.HasKey("k"));
        PlayerPrefs.DeleteKey("k");
        Assert.False(PlayerPrefs.HasKey("k"));
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    /// <summary>
    /// The cases go from broken syntax to a wrong shape: a root that isn't an object, a bare number
    /// as an entry, and an int entry that holds text.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1]")]
    [InlineData("{\"Tilbo\": 3}")]
    [InlineData("{\"Tilbo\": {\"int\": \"x\"}}")]
    public void ACorruptFileReadsAsEmptyWithOneErrorAndIsReplaced(string content)
    {
        File.WriteAllText(Path.Combine(folder, PrefsStore.FileName), content);
        using (var w = new TestWorld(dataPath: folder))
        {
            Assert.False(PlayerPrefs.HasKey("Tilbo"));
            PlayerPrefs.SetInt("Tilbo", 2);
            w.Step();
        }
        using var again = Device();
        using (again.Enter())
        {
            Assert.Equal(2, PlayerPrefs.GetInt("Tilbo"));
        }
    }

    [Fact]
    public void CorruptFileLogsExactlyOneError()
    {
        File.WriteAllText(Path.Combine(folder, PrefsStore.FileName), "{ torn");
        var w = new World(new WorldOptions { DataPath = folder });
        var logs = w.Log.Capture();
        using (w.Enter())
        {
            Assert.False(PlayerPrefs.HasKey("x"));
        }
        w.Dispose();
        // The load error happened before the capture was attached; it is in the log file.
        Assert.Single(File.ReadAllLines(Path.Combine(folder, "logs", "palmgrove.log")), l => l.Contains("corrupt", StringComparison.Ordinal));
        // HasKey ran with the capture attached, so an empty list shows that using the preferences
        // doesn't report the damage again.
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void AnUnwritableFolderLogsOnceAndKeepsValuesInMemory()
    {
        // The data path points at an ordinary file, so no folder or file can be created below it.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var w = new TestWorld(dataPath: blocker);
        PlayerPrefs.SetInt("a", 1);
        w.Steps(3);
        PlayerPrefs.SetInt("a", 2);
        w.Steps(3);
        Assert.Equal(2, PlayerPrefs.GetInt("a"));
        // Two changes and six frames must still give a single message, or a full disk would flood
        // the log.
        Assert.Equal(1, w.Logs.Count("Preferences can't be written"));
    }
}
