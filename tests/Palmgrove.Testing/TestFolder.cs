namespace Palmgrove.Testing;

/// <summary>Removes a test's data folder once a test is over.</summary>
public static class TestFolder
{
    /// <summary>
    /// Deletes <paramref name="path"/> and everything in it. A request still in flight when its World ended may
    /// write a file while the folder is being removed; the removal is tried again, and a folder that still
    /// can't go is left behind for the temporary folder's own clean-up rather than failing the test.
    /// </summary>
    public static void Delete(string path)
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Delete(path, recursive: true);
                }
                return;
            }
            catch (IOException)
            {
                Thread.Sleep(20);
            }
        }
    }
}
