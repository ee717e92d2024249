/*
 * Checks how stored sound preferences and a live AudioVolumes are tied together by
 * SoundSettings.Attach. The tests store values first, attach, and then read the volumes or change
 * them and look at which keys were written. That order matters: values stored beforehand set the
 * starting volumes, and later changes to the volumes are what write back.
 */
using TerraRace.Engine.Audio;
using TerraRace.Game.Audio;

namespace TerraRace.Game.Tests.Audio;

public sealed class SoundSettingsTests : GameTest
{
    [Fact]
    public void Stored_settings_are_read_and_each_change_stores_only_what_changed()
    {
        Prefs.SetFloat(SoundSettings.MasterKey, 0.5f);
        Prefs.SetFloat(SoundSettings.MusicKey, 0.25f);
        Prefs.SetInt(SoundSettings.MutedKey, 0);
        var volumes = new AudioVolumes();

        SoundSettings.Attach(Prefs, volumes, startMuted: false);

        Assert.Equal((0.5f, 0.25f, 1f, false), (volumes.Master, volumes.Music, volumes.Effects, volumes.Muted));
        // The missing effects volume came out as 1 above without being stored; the key appears
        // only once the volume is changed.
        Assert.False(Prefs.HasKey(SoundSettings.EffectsKey));
        volumes.Effects = 0.75f;
        Assert.Equal(0.75f, Prefs.GetFloat(SoundSettings.EffectsKey));
        volumes.Muted = true;
        Assert.Equal(1, Prefs.GetInt(SoundSettings.MutedKey));
        Assert.Equal(0.5f, Prefs.GetFloat(SoundSettings.MasterKey));
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    public void A_stored_volume_out_of_range_reads_as_the_nearest_one(float stored, float read)
    {
        Prefs.SetFloat(SoundSettings.MusicKey, stored);
        var volumes = new AudioVolumes();

        SoundSettings.Attach(Prefs, volumes, startMuted: false);

        Assert.Equal(read, volumes.Music);
    }

    [Fact]
    public void A_run_started_muted_stores_nothing_until_the_player_toggles_mute()
    {
        Prefs.SetInt(SoundSettings.MutedKey, 0);
        var volumes = new AudioVolumes();

        SoundSettings.Attach(Prefs, volumes, startMuted: true);
        volumes.Master = 0.4f;

        Assert.True(volumes.Muted);
        Assert.Equal(0, Prefs.GetInt(SoundSettings.MutedKey));
        Assert.Equal(0.4f, Prefs.GetFloat(SoundSettings.MasterKey));
        // Muted is already true from startMuted, so it has to go to false and back before the
        // stored 0 can become 1.
        volumes.Muted = false;
        volumes.Muted = true;
        Assert.Equal(1, Prefs.GetInt(SoundSettings.MutedKey));
    }

    [Theory]
    [InlineData(SoundSettings.MasterKey)]
    [InlineData(SoundSettings.MutedKey)]
    public void A_setting_of_the_wrong_type_sets_the_file_aside_and_the_sound_starts_from_defaults(string key)
    {
        Prefs.SetString(key, "loud");
        Prefs.SetInt("Coins", 40);
        // Saving puts the badly typed value on disk, so there is a file to set aside when Attach
        // meets the text.
        Prefs.Save();
        var volumes = new AudioVolumes();

        SoundSettings.Attach(Prefs, volumes, startMuted: false);

        Assert.NotNull(Prefs.KeptAsideAs);
        Assert.True(File.Exists(Prefs.KeptAsideAs));
        Assert.False(Prefs.HasKey(key));
        // These are the defaults with nothing stored: only the music starts below full, at 0.7.
        Assert.Equal((1f, 0.7f, 1f, false), (volumes.Master, volumes.Music, volumes.Effects, volumes.Muted));
    }
}
