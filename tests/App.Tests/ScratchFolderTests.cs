
/*
 * Checks who owns a data folder: with no path given, ScratchFolder makes a temporary one and
 * deletes it on Dispose, but a folder the caller named is kept. Both tests put a file where Save
 * would store it, to show that the save shares the folder's fate.
 */
using TerraRace.Game.Progression.Save;

namespace TerraRace.App.Tests;

public class ScratchFolderTests
{
    [Fact]
    public void A_temporary_data_folder_is_removed_with_the_save_file_in_it()
    {
        string path;
        using (var scratch = ScratchFolder.For(null, temporary: true))
        {
            // Copied out because the folder is examined after the using block has disposed its
            // owner.
            path = scratch.Path!;
            File.WriteAllText(Path.Combine(path, "prefs.json"), "{}");
            File.WriteAllText(new Save(path, log: null).FilePath, "saved");
        }

        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void A_data_folder_that_was_asked_for_is_kept_with_its_save()
    {
        var path = Path.Combine(Path.GetTempPath(), "terrarace-scratch-kept-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var save = new Save(path, log: null).FilePath;
        try
        {
            File.WriteAllText(save, "saved");
            // The temporary flag is true here as well, so it is the given path alone that keeps
            // the folder.
            ScratchFolder.For(path, temporary: true).Dispose();

            Assert.True(Directory.Exists(path));
            Assert.True(File.Exists(save));
        }
        finally
        {
            File.Delete(save);
            Directory.Delete(path, recursive: true);
        }
    }
}
