using System.Runtime.CompilerServices;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;

namespace TerraRace.Game.Progression.Save;

/// <summary>
/// The save file: where it is, how it is written and read. It lives in the data folder as "data.gamesave". Older
/// versions kept it beside the folder, named after it (the folder's path with "data.gamesave" appended); such a file
/// is brought into the folder once. A file that cannot be read is never written over: it is moved aside, and when it
/// cannot be moved the game plays on without saving.
/// </summary>
public class Save
{
    public const string DefaultFileName = "data.gamesave";

    /// <summary>Appended to a file of the old place once it has been brought into the data folder.</summary>
    public const string MigratedSuffix = ".migrated";

    private static readonly ConditionalWeakTable<Runtime, Save> s_ofRuntime = [];

    private readonly string _filePath;
    private readonly string _oldPath;
    private readonly Log? _log;
    private string? _readPath;
    private bool _toldUnreadable;
    private bool _toldBlocked;
    private SaveFileContent? _known;
    private FileStamp _knownStamp;
    private SaveFileContent? _noFile;

    /// <summary>
    /// How old a file's modification time must be before <see cref="Load"/> trusts it to tell a later write apart:
    /// file systems stamp with a coarse clock, so two writes a moment apart can carry the same time.
    /// </summary>
    public static readonly TimeSpan SettledAfter = TimeSpan.FromSeconds(1);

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
        _filePath = Path.Combine(dataFolderPath, fileName);
        // A folder given with a trailing separator had its old save beside it all the same.
        _oldPath = Path.TrimEndingDirectorySeparator(dataFolderPath) + fileName;
        _log = log;
    }

    /// <summary>
    /// The save of the runtime's data folder, made ready (see <see cref="Open"/>) the first time it is asked for, so a
    /// file moved aside or a save that cannot be written is handled and told once per run.
    /// </summary>
    public static Save For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_ofRuntime.GetValue(runtime, static r =>
        {
            var save = new Save(r.DataFolder.Path, r.Log);
            save.Open();
            return save;
        });
    }

    /// <summary>Where the save is written: in the data folder.</summary>
    public string FilePath => _filePath;

    /// <summary>Where older versions kept it: beside the data folder.</summary>
    public string OldFilePath => _oldPath;

    /// <summary>The file <see cref="Read()"/> reads: the one in the data folder, or one at the old place while none is there.</summary>
    public string ReadPath => _readPath ??= AtomicFile.KindOf(_filePath) == StoredFileKind.Missing && AtomicFile.KindOf(_oldPath) != StoredFileKind.Missing ? _oldPath : _filePath;

    /// <summary>The file could not be read nor moved aside: nothing is written, so it can still be mended by hand.</summary>
    public bool Blocked { get; internal set; }

    /// <summary>Where an unreadable save was moved in this run, if one was: nothing was restored from it.</summary>
    public string? KeptAsideAs { get; internal set; }

    /// <summary>The menu has told the player that nothing is saved in this run.</summary>
    internal bool NoticeTold { get; set; }

    /// <summary>Called with the written path after the temporary file is complete and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// Readies the file for a run: temporary files of dead writers go; a file that cannot be read is moved aside as
    /// "data.gamesave.broken-TIME", or, when that fails, the save is <see cref="Blocked"/>; a file at the old place
    /// is copied into the data folder when none is there yet, and renamed with <see cref="MigratedSuffix"/>.
    /// </summary>
    public void Open()
    {
        RemoveStaleTemporaryFiles();
        if (AtomicFile.KindOf(_filePath) != StoredFileKind.Missing)
        {
            _readPath = _filePath;
            var content = Read(tell: false);
            if (content.Exists && content.Data is null) KeepAside(content.Problem ?? "it could not be decoded");
            return;
        }
        _readPath = _filePath;
        if (AtomicFile.KindOf(_oldPath) == StoredFileKind.Missing) return;
        _readPath = _oldPath;
        var old = Read();
        if (old.Data is null)
        {
            // Not ours to move: it stays where it is, untouched, and the game saves in the data folder from now on.
            _readPath = _filePath;
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(_filePath, File.ReadAllBytes(_oldPath), BeforeReplace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not copy the save file {_oldPath} into the data folder as {_filePath}: {e.Message}; it is read where it is.");
            return;
        }
        _readPath = _filePath;
        try
        {
            File.Move(_oldPath, _oldPath + MigratedSuffix, overwrite: false);
            _log?.Info($"Moved the save file {_oldPath} into the data folder as {_filePath}; the old one is kept as {_oldPath + MigratedSuffix}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Copied the save file {_oldPath} into the data folder as {_filePath}, but could not rename the old one: {e.Message}.");
        }
    }

    /// <summary>
    /// Hands a new, empty record to <paramref name="saving"/> and writes it: to a temporary file beside the save,
    /// flushed to disk, then renamed over the old file. Returns whether the file now holds the record; a write that
    /// fails is logged and leaves the old file as it was.
    /// </summary>
    public bool SaveGame(Action<SavedData> saving)
    {
        ArgumentNullException.ThrowIfNull(saving);
        var data = new SavedData();
        saving(data);
        if (Blocked)
        {
            if (!_toldBlocked) _log?.Error($"The save file {_filePath} is not written: it could not be read and is kept as it is.");
            _toldBlocked = true;
            return false;
        }
        // Something that is not a file may have taken the save's place since the start; it is not written over.
        var kind = AtomicFile.KindOf(_filePath);
        if (kind is StoredFileKind.Directory or StoredFileKind.Other)
        {
            _log?.Error($"Could not write the save file {_filePath}: {(kind == StoredFileKind.Directory ? "a folder" : "something that is not a file")} stands in its place; the last saved details are kept.");
            return false;
        }
        var bytes = SaveFileWriter.Encode(data);
        string temp;
        try
        {
            temp = AtomicFile.TempPathFor(_filePath, Environment.ProcessId);
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            _log?.Error($"Could not write the save file {_filePath}: {e.Message}; the last saved details are kept.");
            return false;
        }
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, _filePath, overwrite: true);
            _readPath = _filePath;
            _known = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not write the save file {_filePath}: {e.Message}; the last saved details are kept.");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Calls <paramref name="loading"/> with the record read from the file, or with none when the file cannot be
    /// read or decoded; does not call it when there is no file.
    /// </summary>
    public void LoadGame(Action<SavedData?> loading)
    {
        ArgumentNullException.ThrowIfNull(loading);
        var content = Load();
        if (!content.Exists) return;
        loading(content.Data);
    }

    /// <summary>
    /// What <see cref="Read()"/> gives, without reading and decoding the file again while it carries the stamp (size,
    /// modification and status-change times) of the last record decoded from it: a race sets up the player's skin at
    /// every switch. A file written since, by this save or by anyone, is read again; an unreadable one every time.
    /// </summary>
    public SaveFileContent Load()
    {
        var path = ReadPath;
        if (!AtomicFile.TryStamp(path, out var before))
        {
            _known = null;
            return Read();
        }
        if (_known is { } known && known.Path == path && before == _knownStamp) return known;
        _known = null;
        var content = Read();
        // Kept only when the file stood still around the read and its time is old enough to tell the next write apart.
        if (content.Data is not null && DateTime.UtcNow - before.ModifiedUtc > SettledAfter && AtomicFile.TryStamp(path, out var after) && after == before)
        {
            _known = content;
            _knownStamp = before;
        }
        return content;
    }

    /// <summary>What the file holds now, or why it holds nothing usable. Only reads; a pipe or a device is never opened.</summary>
    public SaveFileContent Read() => Read(tell: true);

    private SaveFileContent Read(bool tell)
    {
        var path = ReadPath;
        var kind = AtomicFile.KindOf(path);
        if (kind == StoredFileKind.Missing) return _noFile is { } none && none.Path == path ? none : _noFile = SaveFileContent.NoFileAt(path);
        if (kind == StoredFileKind.Directory) return Unreadable(tell, path, "it is a folder");
        if (kind == StoredFileKind.Other) return Unreadable(tell, path, "it is not a regular file");
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
            if (stream.Length > SaveFileReader.MaxFileBytes)
                return Unreadable(tell, path, $"the file is {stream.Length} bytes, more than the {SaveFileReader.MaxFileBytes} a save file may have");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveFileContent.NoFileAt(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(tell, path, e.Message);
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
        return data is null ? Unreadable(tell, path, problem ?? "it could not be decoded") : new SaveFileContent(data, null) { Path = path };
    }

    /// <summary>
    /// Removes temporary files of this save (here and at the old place) that a write of a process no longer running
    /// left behind; the game calls it once at start-up.
    /// </summary>
    public void RemoveStaleTemporaryFiles()
    {
        foreach (var path in new[] { _filePath, _oldPath })
        {
            IReadOnlyList<string> removed;
            try
            {
                removed = AtomicFile.RemoveStaleTempFiles(path);
            }
            catch (Exception e) when (e is IOException or ArgumentException)
            {
                continue;
            }
            foreach (var file in removed) _log?.Info($"Removed {file}, left by an unfinished write of the save file.");
        }
    }

    private void KeepAside(string reason)
    {
        try
        {
            var aside = AtomicFile.MoveAside(_filePath);
            KeptAsideAs = aside;
            _log?.Warning($"The save file {_filePath} is unreadable ({reason}); kept it as {aside}, and the garage starts from what the skins are made with.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Blocked = true;
            _log?.Error($"The save file {_filePath} is unreadable ({reason}) and could not be moved aside: {e.Message}. Nothing is saved until it is mended or removed.");
        }
    }

    private SaveFileContent Unreadable(bool tell, string path, string reason)
    {
        if (tell && !_toldUnreadable)
        {
            _toldUnreadable = true;
            _log?.Warning($"The save file {path} is unreadable ({reason}); nothing is restored from it.");
        }
        return new SaveFileContent(null, reason) { Path = path };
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
    /// <summary>The file that was read.</summary>
    public string Path { get; init; } = "";

    public static SaveFileContent NoFileAt(string path) => new(null, "no file", Exists: false) { Path = path };
}
