/*
 * Tests the save from the garage down to the file on disk. MakeSkin and MakeManager build skins
 * and a wired SaveManager in the test runtime; manager.Save collects the state of the carousel's
 * skins, and GetSkinDetails applies the stored entries to a skin. Other tests use Save directly to
 * check how it replaces the file, cleans up, migrates, moves damaged files aside and reuses a
 * decoded file. All of them meet at data.gamesave in the runtime's data folder, so what is on disk
 * before a manager or Save starts matters.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

public class SaveManagerTests : GameTest
{
    /// <summary>
    /// The name is written out here instead of taken from Save, so a change of the default file
    /// name shows up as failing tests.
    /// </summary>
    private string SavePath => Path.Combine(Runtime.DataFolder.Path, "data.gamesave");

    /// <summary>A skin as a template makes it: <paramref name="count"/> details, those in <paramref name="shown"/> visible.</summary>
    private Skin MakeSkin(ETransportType type, int count, params int[] shown)
    {
        var root = Runtime.CreateObject($"{type} skin");
        var details = new SkinDetail[count];
        for (var i = 0; i < count; i++)
        {
            var part = root.CreateChild($"Detail {i}");
            // Sets just the visibility of the part, as a template would. Such a detail reads as
            // --S in State: shown, but neither bought nor switched on.
            part.SetActive(shown.Contains(i));
            details[i] = part.AddComponent<SkinDetail>();
        }
        // Details are handed over in index order, so detail i matches entry i of the saved arrays
        // and the i-th group in State.
        return root.AddComponent<Skin>(s =>
        {
            s._transportType = type;
            s._skinDetails = details;
        });
    }

    /// <summary>
    /// The parts refer to each other in a ring: the manager needs ToSaveData, that needs the
    /// transports, and those need the manager. Hence the manager is created first, ToSaveData is
    /// bound once the transports exist, and Init runs last, when all are connected. When this
    /// returns, an unreadable save has been moved aside, and with reset the file holds no skins.
    /// </summary>
    private SaveManager MakeManager(bool reset = false, params Skin[] carousel)
    {
        var root = Runtime.CreateObject("SaveManager");
        var toSaveData = root.AddComponent<ToSaveData>();
        var manager = root.AddComponent<SaveManager>(m =>
        {
            m.Bind(toSaveData);
            m.ResetData = reset;
        });
        // The carousel holds the skins in its slots already; it is never started, so it spawns none of its own.
        var transports = root.AddComponent<TransitionTransports>(t =>
        {
            t.Bind(new TransitionTransportsParts { TransportItemPrefab = Runtime.CreateTemplate("Slot").AddComponent<TransportItem>(), SkinPrefabs = [], SaveManager = manager });
            // Each slot sits on the skin's own game object and holds that skin, which makes it
            // part of what manager.Save collects.
            t._transports = [.. carousel.Select(skin =>
            {
                var slot = skin.GameObject.AddComponent<TransportItem>();
                slot.Hold(skin);
                return slot;
            })];
        });
        toSaveData.Bind(transports);
        manager.Init();
        return manager;
    }

    /// <summary>Each detail as B (bought) or -, A (on) or -, S (shown) or -.</summary>
    private static string State(Skin skin) => string.Join(" ", skin.SkinDetails.Select(d =>
        $"{(d.IsBought ? 'B' : '-')}{(d.IsActive ? 'A' : '-')}{(d.GameObject.ActiveSelf ? 'S' : '-')}"));

    /// <summary>
    /// Writes straight to the path, past Save and its temporary file. That is how the tests play an
    /// earlier run or another writer.
    /// </summary>
    private void WriteFile(params SavedData.SkinData[] entries) =>
        File.WriteAllBytes(SavePath, SaveFileWriter.Encode(new SavedData { SkinsData = entries }));

    [Fact]
    public void The_garage_state_saved_once_is_restored_on_new_skins_from_the_file_in_the_data_folder()
    {
        var car = MakeSkin(ETransportType.Car, 3);
        var ship = MakeSkin(ETransportType.Ship, 2);
        var manager = MakeManager(carousel: [car, ship]);
        car.SkinDetails[0].Buy();
        car.SkinDetails[0].Select();
        car.SkinDetails[1].Buy();
        ship.SkinDetails[1].Select(); // switched on by a link, never bought
        // Buying and selecting change the skins alone; nothing reaches the disk until Save is
        // called.
        Assert.False(File.Exists(SavePath));
        manager.Save();

        // A trailing slash on the folder must lead to the same file path.
        Assert.Equal(SavePath, new Save(Runtime.DataFolder.Path + "/", null).FilePath);
        Assert.True(File.Exists(SavePath), "the save is in the data folder");
        // Joined without a separator, a folder /x/data would give /x/datadata.gamesave, a file
        // next to the folder instead of inside it.
        Assert.False(File.Exists(Runtime.DataFolder.Path + "data.gamesave"), "nothing is written beside the data folder");
        // New skins, because the old ones already carry the state and would prove nothing about
        // the file.
        var newCar = MakeSkin(ETransportType.Car, 3);
        var newShip = MakeSkin(ETransportType.Ship, 2);
        manager.GetSkinDetails(newCar);
        manager.GetSkinDetails(newShip);
        Assert.Equal("BAS B-- ---", State(newCar));
        // The ship's second detail was saved as active but not bought, and such an entry restores
        // nothing.
        Assert.Equal("--- ---", State(newShip));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The rule behind the rows: detail i changes only if its bought flag is true, and then the
    /// active flag decides whether it is also switched on and shown. In the row with longer arrays,
    /// detail 1 is bought but not active and reads B-S: it stays shown because restoring does not
    /// hide what the template shows. The fourth entry has no detail and is dropped. Entries for the
    /// same type add up, so the first can restore detail 0 and the second detail 2.
    /// </summary>
    public static TheoryData<string, SavedData.SkinData[], string> RestoreRules => new()
    {
        // The car skin: three details, the second one shown by the template.
        { "a detail saved as not bought keeps the template's state, and nothing is switched off",
            [new() { TransportType = ETransportType.Car, additionalDetailActives = [true, false, true], additionalDetailBoughts = [false, false, true] }],
            "--- --S BAS" },
        { "shorter arrays restore the details they cover",
            [new() { TransportType = ETransportType.Car, additionalDetailActives = [true], additionalDetailBoughts = [true] }],
            "BAS --S ---" },
        { "longer arrays restore the details the skin has",
            [new() { TransportType = ETransportType.Car, additionalDetailActives = [false, false, false, true], additionalDetailBoughts = [true, true, true, true] }],
            "B-- B-S B--" },
        { "two entries for one type are both applied",
            [new() { TransportType = ETransportType.Car, additionalDetailActives = [true, false, false], additionalDetailBoughts = [true, false, false] },
             new() { TransportType = ETransportType.Car, additionalDetailActives = [false, false, true], additionalDetailBoughts = [false, false, true] }],
            "BAS --S BAS" },
        { "entries of other and unknown types are ignored",
            [new() { TransportType = (ETransportType)42, additionalDetailActives = [true, true, true], additionalDetailBoughts = [true, true, true] },
             new() { TransportType = ETransportType.Ship, additionalDetailActives = [true], additionalDetailBoughts = [true] }],
            "--- --S ---" },
        { "an entry without a bought array restores nothing",
            [new() { TransportType = ETransportType.Car, additionalDetailActives = [true, true, true], additionalDetailBoughts = null }],
            "--- --S ---" },
        { "an entry without an active array restores nothing",
            [new() { TransportType = ETransportType.Car, additionalDetailActives = null, additionalDetailBoughts = [true, true, true] }],
            "--- --S ---" },
    };

    [Theory]
    [MemberData(nameof(RestoreRules))]
    public void Saved_entries_are_applied_to_a_skin_by_its_transport_type(string rule, SavedData.SkinData[] entries, string expected)
    {
        WriteFile(entries);
        var skin = MakeSkin(ETransportType.Car, 3, shown: 1);
        // The carousel is empty and the skin is passed in directly, so the result comes from the
        // file alone.
        MakeManager().GetSkinDetails(skin);
        // A plain equality assert could not carry the name of the rule into the failure message.
        Assert.True(expected == State(skin), $"{rule}: expected {expected}, got {State(skin)}");
    }

    [Fact]
    public void Without_a_file_or_with_a_garbage_file_skins_stay_as_authored_and_the_game_goes_on()
    {
        var manager = MakeManager();
        var skin = MakeSkin(ETransportType.Car, 2, shown: 0);
        manager.GetSkinDetails(skin);
        Assert.Equal("--S ---", State(skin));
        // A missing file is the normal first start, so not even a warning may be logged.
        Assert.DoesNotContain(Runtime.Log.Entries, e => e.Level != LogLevel.Info);

        var valid = SaveFileWriter.Encode(new SavedData { SkinsData = [new() { TransportType = ETransportType.Car, additionalDetailActives = [true, true], additionalDetailBoughts = [true, true] }] });
        // The file goes bad after the manager has started, so it is GetSkinDetails that meets the
        // damage.
        File.WriteAllBytes(SavePath, valid[..^7]);
        manager.GetSkinDetails(skin);
        manager.GetSkinDetails(skin);
        Assert.Equal("--S ---", State(skin));
        // Two looks at the same bad file give one warning, not one per look.
        var warning = Assert.Single(Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("unreadable", warning.Message);

        File.WriteAllBytes(SavePath, new byte[SaveFileReader.MaxFileBytes + 1]);
        Assert.Contains("more than", new Save(Runtime.DataFolder.Path, null).Read().Problem);
    }

    [Fact]
    public void A_write_that_fails_after_the_temporary_file_is_written_leaves_the_old_file_readable()
    {
        var save = new Save(Runtime.DataFolder.Path, Runtime.Log);
        SavedData.SkinData old = new() { TransportType = ETransportType.Car, additionalDetailActives = [true], additionalDetailBoughts = [true] };
        save.SaveGame(d => d.SkinsData = [old]);
        string? temp = null;
        // BeforeReplace is called with the path of the finished temporary file, just before it
        // takes the place of the save. Throwing here stops the write at its most delicate point.
        save.BeforeReplace = path =>
        {
            temp = path;
            // The temporary file is already complete, and it holds no skins although the old save
            // has one: SaveGame starts from empty data, not from the file, so the callback must
            // supply everything that is to be kept.
            Assert.Equal(SaveFileWriter.Encode(new SavedData()), File.ReadAllBytes(path));
            throw new IOException("No space left on device");
        };

        // The IOException does not reach the caller; it is logged, as the asserts below check.
        save.SaveGame(_ => { });

        Assert.Equal("Car a=[True] b=[True]", SaveFileFormatTests.Describe(save.Read().Data!));
        Assert.Contains(Errors, e => e.Contains("No space left on device", StringComparison.Ordinal));
        Assert.False(File.Exists(temp), "the failed write's temporary file is removed");
    }

    [Fact]
    public void A_write_cut_off_by_a_crash_leaves_the_old_file_and_only_temporary_files_of_dead_processes_are_removed()
    {
        var save = new Save(Runtime.DataFolder.Path, Runtime.Log);
        save.SaveGame(d => d.SkinsData = [new() { TransportType = ETransportType.Ship, additionalDetailActives = [false], additionalDetailBoughts = [true] }]);
        // Unlike an IOException, this type passes through SaveGame without any clean-up, which
        // leaves the temporary file behind as a real crash would.
        save.BeforeReplace = _ => throw new OperationCanceledException("the process stops here");
        Assert.Throws<OperationCanceledException>(() => save.SaveGame(_ => { }));
        // The path of a temporary file depends on the process id, which lets a later start tell
        // leftovers from a write still under way.
        var ours = AtomicFile.TempPathFor(SavePath, Environment.ProcessId);
        Assert.True(File.Exists(ours));
        Assert.Equal("Ship a=[False] b=[True]", SaveFileFormatTests.Describe(save.Read().Data!));

        // As if the crashed process had another id, which no process has now.
        var stale = AtomicFile.TempPathFor(SavePath, 999_999_999);
        File.Move(ours, stale);
        var running = AtomicFile.TempPathFor(SavePath, 1); // init: a write of a process still running
        File.WriteAllText(running, "a write under way");
        // Resembles a temporary file but has x where a process id would be, so the clean-up must
        // not take it for one of its own.
        var unrelated = Path.Combine(Path.GetDirectoryName(SavePath)!, $".{Path.GetFileName(SavePath)}.x.tmp");
        File.WriteAllText(unrelated, "not ours");
        try
        {
            // A new Save plays the next start of the game. Of the three files, only the one whose
            // process is gone may disappear.
            new Save(Runtime.DataFolder.Path, Runtime.Log).RemoveStaleTemporaryFiles();
            Assert.False(File.Exists(stale));
            Assert.True(File.Exists(running));
            Assert.True(File.Exists(unrelated));
            Assert.Equal("Ship a=[False] b=[True]", SaveFileFormatTests.Describe(save.Read().Data!));
        }
        finally
        {
            File.Delete(running);
            File.Delete(unrelated);
        }
    }

    [Fact]
    public void A_save_that_cannot_be_created_is_logged_and_the_game_goes_on()
    {
        // Neither folder exists and SaveGame does not create them, so the write fails and is
        // logged without an exception.
        var save = new Save(Path.Combine(Runtime.DataFolder.Path, "missing", "folder"), Runtime.Log);
        save.SaveGame(_ => { });
        Assert.Contains(Errors, e => e.Contains("Could not write the save file", StringComparison.Ordinal));
        Assert.False(save.Read().Exists);
    }

    /// <summary>
    /// Restores as BAS B--: both details bought, the first one on. Several tests share this object,
    /// so none may change it.
    /// </summary>
    private static readonly SavedData.SkinData s_car = new() { TransportType = ETransportType.Car, additionalDetailActives = [true, false], additionalDetailBoughts = [true, true] };

    /// <summary>
    /// Without arguments this is a valid save with no skins, which is not the same as an empty
    /// file.
    /// </summary>
    private static byte[] Encoded(params SavedData.SkinData[] entries) => SaveFileWriter.Encode(new SavedData { SkinsData = entries });

    [Fact]
    public void A_save_beside_the_data_folder_is_brought_into_it_once_byte_for_byte_and_kept_as_migrated()
    {
        var old = Runtime.DataFolder.Path + "data.gamesave";
        var bytes = Encoded(s_car);
        File.WriteAllBytes(old, bytes);

        // The first call for a runtime does the move: the bytes go into the folder unchanged, and
        // the old file stays under its name plus MigratedSuffix.
        var save = Save.For(Runtime);

        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(old));
        Assert.Equal(bytes, File.ReadAllBytes(old + Save.MigratedSuffix));
        Assert.Equal(SavePath, save.Read().Path);
        Assert.Same(save, Save.For(Runtime));
        var skin = MakeSkin(ETransportType.Car, 2);
        MakeManager().GetSkinDetails(skin);
        Assert.Equal("BAS B--", State(skin));

        // Once there is a save in the folder, a file at the old place is left alone.
        File.WriteAllBytes(old, Encoded());
        // Save.For gives back the same object for the same runtime, as checked above, so it takes
        // a restart to make it look at both places again.
        Restart();
        Save.For(Runtime);
        // The file at the old place now holds no skins, so unchanged bytes here show that it was
        // not brought in.
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
        Assert.True(File.Exists(old));
        Assert.Empty(Errors);
    }

    public static TheoryData<string> Unreadable => ["truncated", "garbled", "a folder", "a pipe", "empty"];

    /// <summary>
    /// Opening a pipe with no writer would wait without end, so the kind of file has to be checked
    /// before it is read. A hanging test points to that check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_is_moved_aside_unopened_and_never_written_over(string kind)
    {
        var good = Encoded(s_car);
        // Garbled keeps bytes 0 to 40 and changes the rest, so the file still starts like a real
        // save. A folder and a pipe have no bytes to write; their null content selects the other
        // branches below.
        byte[]? content = kind switch
        {
            "truncated" => good[..^9],
            "garbled" => [.. good.Select((b, i) => i > 40 ? (byte)(b ^ 0x5A) : b)],
            "empty" => [],
            _ => null,
        };
        if (content is not null) File.WriteAllBytes(SavePath, content);
        else if (kind == "a folder") Directory.CreateDirectory(Path.Combine(SavePath, "inside"));
        else OddPaths.MakeFifo(SavePath);

        var manager = MakeManager(carousel: MakeSkin(ETransportType.Car, 2));

        // Exactly one entry is set aside, and its content must be untouched so that the player's
        // data can still be recovered.
        var aside = Assert.Single(Directory.GetFileSystemEntries(Runtime.DataFolder.Path, "data.gamesave.broken-*"));
        if (content is not null) Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"kept it as {aside}", StringComparison.Ordinal));
        // Moving the damaged file away frees the path, so saving goes on and gives a readable
        // file.
        Assert.False(manager.SaveFile!.Blocked);
        Assert.True(manager.Save());
        Assert.NotNull(new Save(Runtime.DataFolder.Path, null).Read().Data);
    }

    [Fact]
    public void An_unreadable_save_that_cannot_be_moved_aside_blocks_every_write_and_stays_as_it_was()
    {
        // The aside name does not fit in the longest path; the save and its temporary file do.
        var folder = OddPaths.LongFolder(Runtime.DataFolder.Path, OddPaths.MaxPath - 32);
        var path = Path.Combine(folder, Save.DefaultFileName);
        File.WriteAllBytes(path, [1, 2, 3]);
        var save = new Save(folder, Runtime.Log);
        save.Open();

        Assert.True(save.Blocked);
        Assert.Contains(Errors, e => e.Contains("could not be moved aside", StringComparison.Ordinal));
        // A blocked save reports false instead of throwing, and the callback's data is not
        // written.
        Assert.False(save.SaveGame(d => d.SkinsData = [s_car]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // The damaged save is the sole entry, so neither a temporary file nor a half-made copy was
        // left behind.
        Assert.Single(Directory.GetFileSystemEntries(folder));

        // Readable and in the same folder, the save writes as usual: it was the damage that blocked it.
        File.WriteAllBytes(path, Encoded());
        var fine = new Save(folder, Runtime.Log);
        fine.Open();
        Assert.False(fine.Blocked);
        Assert.True(fine.SaveGame(d => d.SkinsData = [s_car]));
    }

    [Fact]
    public void Reset_writes_an_empty_save_at_once()
    {
        WriteFile(new SavedData.SkinData { TransportType = ETransportType.Car, additionalDetailActives = [true], additionalDetailBoughts = [true] });
        var car = MakeSkin(ETransportType.Car, 1);
        car.SkinDetails[0].Buy();
        // The carousel's car has a bought detail, yet the file ends up with no skins: a reset
        // writes empty data and not the current state of the garage.
        var manager = MakeManager(reset: true, car);
        Assert.True(manager.Reset);
        Assert.Empty(new Save(Runtime.DataFolder.Path, null).Read().Data!.SkinsData!);
        var fresh = MakeSkin(ETransportType.Car, 1);
        manager.GetSkinDetails(fresh);
        Assert.Equal("---", State(fresh));
    }

    /// <summary>
    /// Active and bought get the same values in separate arrays, so true restores as BAS and false
    /// leaves the detail as it was.
    /// </summary>
    private static SavedData.SkinData CarEntry(params bool[] bought) =>
        new() { TransportType = ETransportType.Car, additionalDetailActives = [.. bought], additionalDetailBoughts = [.. bought] };

    [Fact]
    public void A_settled_save_is_decoded_once_for_all_the_switches_and_read_again_once_anyone_writes_it()
    {
        WriteFile(CarEntry(true, false));
        // Set back five minutes because a file written a moment ago is read anew at each look, and
        // reuse could not be seen.
        File.SetLastWriteTimeUtc(SavePath, DateTime.UtcNow - TimeSpan.FromMinutes(5));
        var manager = MakeManager();
        var save = manager.SaveFile!;
        var first = save.Load();
        // The same object, not merely equal data, shows that the file was not decoded a second
        // time.
        Assert.Same(first, save.Load());

        // Another writer, the same length, straight after: seen at the next look.
        WriteFile(CarEntry(false, true));
        var skin = MakeSkin(ETransportType.Car, 2);
        // Both entries have two flags, so the files are equally long and the length alone would
        // not give the change away.
        manager.GetSkinDetails(skin);
        Assert.Equal("--- BAS", State(skin));

        // The save's own write is seen at the next look as well.
        File.SetLastWriteTimeUtc(SavePath, DateTime.UtcNow - TimeSpan.FromMinutes(5));
        // Loads the file once more after the time is set back, so a reusable result is held when
        // SaveGame replaces it.
        save.Load();
        Assert.True(save.SaveGame(data => data.SkinsData = [CarEntry(true, true)]));
        var fresh = MakeSkin(ETransportType.Car, 2);
        manager.GetSkinDetails(fresh);
        Assert.Equal("BAS BAS", State(fresh));
    }

    [Fact]
    public void A_save_written_a_moment_ago_or_unreadable_is_read_at_every_look()
    {
        WriteFile(CarEntry(true));
        var save = MakeManager().SaveFile!;
        // Two writes in quick succession can leave the same length and time stamp, so a fresh file
        // is decoded at each look and gives a new object.
        Assert.NotSame(save.Load(), save.Load());
        Assert.True(save.Load().Data is not null);

        File.WriteAllBytes(SavePath, [1, 2, 3]);
        File.SetLastWriteTimeUtc(SavePath, DateTime.UtcNow - TimeSpan.FromMinutes(5));
        // Load returns a result without data for a damaged file and does not hold on to it: the
        // next good file is picked up by the same Save.
        Assert.Null(save.Load().Data);
        WriteFile(CarEntry(true));
        Assert.NotNull(save.Load().Data);
    }
}
