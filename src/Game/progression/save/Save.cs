using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// The save file: where it is, how it is written and read. It stands beside the data folder, named after it: the
/// folder's path with "data.gamesave" appended, no separator between them, which is where save files have always
/// been found.
/// </summary>
public class Save
{
    public const string DefaultFileName = "data.gamesave";

    private readonly string _filePath;
    private readonly Log? _log;
    private bool _toldUnreadable;

    /// <param name="dataFolderPath">The data folder's path (<see cref="DataFolder.Path"/>).</param>
    /// <param name="log">Where failures are told; none for a quiet look at the file.</param>
    public Save(string dataFolderPath, Log? log)
        : this(dataFolderPath, log, DefaultFileName)
    {
    }

    public Save(string dataFolderPath, Log? log, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolderPath);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        // A folder given with a trailing separator still has its save beside it, not inside.
        _filePath = Path.TrimEndingDirectorySeparator(dataFolderPath) + fileName;
        _log = log;
    }

    public string FilePath => _filePath;

    /// <summary>Called with the written path after the temporary file is complete and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// Hands a new, empty record to <paramref name="saving"/> and writes it: to a temporary file beside the save,
    /// flushed to disk, then renamed over the old file. A write that fails is logged and leaves the old file as it was.
    /// </summary>
    public void SaveGame(Action<SavedData> saving)
    {
        ArgumentNullException.ThrowIfNull(saving);
        var data = new SavedData();
        saving(data);
        var bytes = SaveFileWriter.Encode(data);
        var temp = AtomicFile.TempPathFor(_filePath, Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, _filePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not write the save file {_filePath}: {e.Message}; the last saved details are kept.");
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Calls <paramref name="loading"/> with the record read from the file, or with none when the file cannot be
    /// read or decoded; does not call it when there is no file.
    /// </summary>
    public void LoadGame(Action<SavedData?> loading)
    {
        ArgumentNullException.ThrowIfNull(loading);
        if (!File.Exists(_filePath)) return;
        loading(Read().Data);
    }

    /// <summary>What the file holds now, or why it holds nothing usable.</summary>
    public SaveFileContent Read()
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(_filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > SaveFileReader.MaxFileBytes)
                return Unreadable($"the file is {stream.Length} bytes, more than the {SaveFileReader.MaxFileBytes} a save file may have");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            return SaveFileContent.NoFile;
        }
        catch (DirectoryNotFoundException)
        {
            return SaveFileContent.NoFile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(e.Message);
        }
        SavedData? data;
        string? problem;
        try
        {
            data = SaveFileReader.Decode(bytes, out problem);
        }
        catch (Exception e)
        {
            // The reader refuses what it knows to refuse; this is the last guard so a load never stops the game.
            problem = $"{e.GetType().Name}: {e.Message}";
            data = null;
        }
        return data is null ? Unreadable(problem ?? "it could not be decoded") : new SaveFileContent(data, null);
    }

    /// <summary>
    /// Removes temporary files of this save that a write of a process no longer running left behind; the game
    /// calls it once at start-up.
    /// </summary>
    public void RemoveStaleTemporaryFiles()
    {
        foreach (var removed in AtomicFile.RemoveStaleTempFiles(_filePath))
            _log?.Info($"Removed {removed}, left by an unfinished write of the save file.");
    }

    private SaveFileContent Unreadable(string reason)
    {
        if (!_toldUnreadable)
        {
            _toldUnreadable = true;
            _log?.Warning($"The save file {_filePath} is unreadable ({reason}); nothing is restored from it.");
        }
        return new SaveFileContent(null, reason);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>The record read from the save file, or the reason there is none ("no file" when it does not exist).</summary>
public sealed record SaveFileContent(SavedData? Data, string? Problem, bool Exists = true)
{
    public static readonly SaveFileContent NoFile = new(null, "no file", Exists: false);
}
