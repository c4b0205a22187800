/*
 * Checks how LocalCustomizationCache reads and writes its JSON file, including missing, broken and
 * unwritable ones. A TestWorld is created before the cache is used, because the file lies in that
 * world's data folder. Neither Load nor Save lets the tested failures out as exceptions: they log
 * a line, and Load returns null.
 */
using System.Numerics;
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Tests.Startup;

public sealed class LocalCustomizationCacheTests
{
    // Content of the device file (null = no file) → whether a record comes back, and the error lines logged.
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("", false, 0)]
    [InlineData("   \n\t ", false, 0)]
    [InlineData("{", false, 1)]
    [InlineData("[1,2]", false, 1)]
    [InlineData("{\"laurels\": \"many\"}", false, 1)]
    [InlineData("{}", true, 0)]
    [InlineData("{\"laurels\": 7}", true, 0)]
    public void LoadReadsOnlyAWellFormedFile(string? content, bool expectRecord, int errorLines)
    {
        using var w = new TestWorld();
        if (content is not null)
        {
            File.WriteAllText(LocalCustomizationCache.FilePath, content);
        }

        var record = LocalCustomizationCache.Load();

        Assert.Equal(expectRecord, record is not null);
        // A missing or blank file is a normal state and logs nothing. Text that is cut off, is an
        // array or holds the wrong type for a field logs one error.
        Assert.Equal(errorLines, w.Logs.Errors.Count());
        Assert.Equal(errorLines, w.Logs.Count("Error cargando cache local: "));
    }

    [Fact]
    public void SavedRecordLoadsBackWithEveryField()
    {
        using var w = new TestWorld();
        var saved = new CustomizationData
        {
            playerName = "Núria ñ",
            laurels = 42,
            maleGender = 1,
            hipsScale = new Vector3(1.1f, 0.9f, 1f),
            customizationSlider = 0.35f,
            hasGlasses = true,
            scarfImageUrl = null,
        };

        LocalCustomizationCache.Save(saved);
        var loaded = LocalCustomizationCache.Load();

        Assert.NotNull(loaded);
        // Comparing the JSON covers the fields without naming each one. It matches although
        // scarfImageUrl was null and loads as an empty text, so the JSON writes both alike.
        Assert.Equal(saved.ToCompactJson(), loaded.ToCompactJson());
        Assert.Equal("", loaded.scarfImageUrl);
        Assert.True(LocalCustomizationCache.Exists());
        // The file is written over several lines, unlike the compact form compared above.
        Assert.Contains('\n', File.ReadAllText(LocalCustomizationCache.FilePath));
    }

    [Fact]
    public void SaveReplacesACorruptFileAndLeavesNoTemporaryFiles()
    {
        using var w = new TestWorld();
        File.WriteAllText(LocalCustomizationCache.FilePath, "{ torn");
        Assert.Null(LocalCustomizationCache.Load());

        LocalCustomizationCache.Save(new CustomizationData { laurels = 5 });

        Assert.Equal(5, LocalCustomizationCache.Load()!.laurels);
        // The world keeps its preferences in the same folder, so that file is left out; anything
        // else beside the cache file would be a leftover of the save.
        Assert.Equal(new[] { LocalCustomizationCache.FileName }, Directory.GetFiles(w.World.DataPath).Select(Path.GetFileName).Where(f => f != "playerprefs.json"));
    }

    [Fact]
    public void SaveIntoAnUnwritableFolderLogsAndGoesOn()
    {
        var blocker = Path.GetTempFileName(); // a file where the data folder should be
        try
        {
            // The data path names an existing file, so no file can be created beneath it and the
            // save has to fail.
            using var w = new TestWorld(dataPath: blocker);
            LocalCustomizationCache.Save(new CustomizationData());
            Assert.Equal(1, w.Logs.Count("Error guardando cache local: "));
            Assert.Null(LocalCustomizationCache.Load());
        }
        finally
        {
            // The world is disposed on leaving the try block, before its path is deleted here,
            // even if an assertion fails.
            File.Delete(blocker);
        }
    }
}
