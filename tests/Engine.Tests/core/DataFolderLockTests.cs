/*
 * Checks that a data folder can be locked by one holder at a time and that a failed attempt
 * returns null with a message for the player. The lock lasts until the returned object is
 * disposed.
 */
using TerraRace.Engine.Storage;

namespace TerraRace.Engine.Tests.Core;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TerraRace.Tests.TempFolder _folder = new("lock");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_folder_is_held_by_one_lock_at_a_time_and_free_again_once_it_is_let_go()
    {
        var first = DataFolderLock.TryTake(_folder.Path, out var none);
        Assert.NotNull(first);
        Assert.Null(none);

        // The first lock is still held here, so even a second attempt from the same process is
        // refused.
        Assert.Null(DataFolderLock.TryTake(_folder.Path, out var problem));
        Assert.Equal($"the data folder \"{_folder.Path}\" is in use by another TerraRace; one game runs per data folder (close the other, or pick another folder with --data-dir DIR)", problem);

        first.Dispose();
        using var again = DataFolderLock.TryTake(_folder.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_is_told_with_the_reason()
    {
        var lockPath = _folder.Combine(DataFolderLock.FileName);
        // A directory under the lock file's name keeps the file from being created.
        Directory.CreateDirectory(lockPath);
        Assert.Null(DataFolderLock.TryTake(_folder.Path, out var problem));
        // Only the start is compared, because the reason follows in the brackets.
        Assert.StartsWith($"the data folder \"{_folder.Path}\" cannot be locked for this game (", problem);
    }
}
