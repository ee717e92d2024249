namespace TerraRace.Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on the folder's lock file, held for as long as the game runs. The
/// operating system lets go of it when the process ends in any way (a kill -9 too), so a lock is never left behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    // What the lock call reports when another process holds the file: EWOULDBLOCK here, a sharing violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string folder)
    {
        _stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (made when missing), or none with the reason: another game holds it,
    /// or the lock file cannot be made.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        problem = null;
        try
        {
            Directory.CreateDirectory(full);
            // Nothing is written into the file: a full disk cannot stop the game from taking it.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new DataFolderLock(stream, full);
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            problem = $"the data folder \"{full}\" is in use by another TerraRace; one game runs per data folder (close the other, or pick another folder with --data-dir DIR)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder \"{full}\" cannot be locked for this game ({e.Message.TrimEnd('.')})";
        }
        return null;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
