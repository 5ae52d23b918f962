/*
 * Checks how the audio manager turns requests for sounds and music into voices on the null
 * backend, frame by frame. xUnit builds a new instance for each case, so each gets its own
 * fixture, and Dispose puts the global state back. A request only prepares a channel and the sound
 * starts in the next frame, so the tests make a request, step the host and then read the voices.
 * The volume heard is a channel's own volume times the master volume, which is 0.5 for music and 1
 * for effects unless stored otherwise.
 */
using Engine;
using Engine.Audio;
using Engine.Settings;
using Manager;
using Tools;

namespace Game.Tests.Manager;

public sealed class AudioManagerTests : IDisposable
{
    private readonly AudioFixture _f = new();

    public AudioManagerTests()
    {
        // The lengths matter to the tests: at 16 frames a second a card sound lasts 8 frames, the
        // click 4 and the rain 32, while the music outlasts every fade.
        foreach (var n in GameInfoManager.Main.GetAllName("SendCard", 4)) _f.Clip("Sfx/" + n, 0.5f);
        _f.Clip("Sfx/Click", 0.25f);
        _f.Clip("Sfx/Rain", 2f);
        _f.Clip("Bgm/Day", 60f);
        _f.Clip("Bgm/Night", 60f);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up anew on each use, so after Clear this gives a different instance; a test that
    /// needs the old one keeps it in a local.
    /// </summary>
    private AudioManager Audio => _f.Audio;

    [Theory]
    [InlineData(null, null, 0.5f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.8f, 0.3f, 0.8f, 0.3f)]
    public void Initialized_takes_the_stored_master_volumes_and_writes_nothing(float? bgm, float? sfx, float wantBgm, float wantSfx)
    {
        // A null leaves the key out of the store, so the first row exercises the defaults, while
        // the row of zeros shows that a stored 0 is not taken for a missing value.
        if (bgm is { } b) SettingsStore.Main.SetFloat("Bgm", b);
        if (sfx is { } s) SettingsStore.Main.SetFloat("Sfx", s);
        Audio.Initialized();
        Assert.Equal((wantBgm, wantSfx), (Audio.BgmVolume, Audio.SfxVolume));
        // The keys exist only where the test itself stored them, so reading a default must not
        // save it.
        Assert.Equal(bgm != null, SettingsStore.Main.HasKey("Bgm"));
        Assert.Equal(sfx != null, SettingsStore.Main.HasKey("Sfx"));

        Audio.PlayMusic("Day", 1f, 0f);
        var click = Audio.PlaySfx("Click", 0.5f);
        _f.Host.Step(2);
        Assert.Equal(wantBgm, _f.Backend.Playing.Single(v => v.Loop).Volume, 5);
        // The own volume 0.5 times the master: 0.5, 0 and 0.15 for the three rows.
        Assert.Equal(0.5f * wantSfx, _f.VoiceOf(click)!.Volume, 5);
    }

    [Theory]
    [InlineData(float.NaN, 0.3f)]
    [InlineData(0.8f, float.PositiveInfinity)]
    public void A_stored_volume_that_is_no_number_falls_back_to_its_default_with_a_warning(float bgm, float sfx)
    {
        SettingsStore.Main.SetFloat("Bgm", bgm);
        SettingsStore.Main.SetFloat("Sfx", sfx);
        var warnings = new List<string>();
        // A named local function, so that the same handler can be taken off the static event
        // again, even if Initialized throws.
        void OnLog(LogType t, string m, string _) { if (t == LogType.Warning) warnings.Add(m); }
        Log.MessageReceived += OnLog;
        try { Audio.Initialized(); }
        finally { Log.MessageReceived -= OnLog; }
        // Each row spoils one value only, so the other must survive: NaN with 0.3 gives 0.5 and
        // 0.3, and a single warning.
        Assert.Equal(float.IsFinite(bgm) ? bgm : 0.5f, Audio.BgmVolume);
        Assert.Equal(float.IsFinite(sfx) ? sfx : 1f, Audio.SfxVolume);
        Assert.Single(warnings);
        // Dropped, so the next save does not write it back.
        Assert.Equal(float.IsFinite(bgm), SettingsStore.Main.HasKey("Bgm"));
        Assert.Equal(float.IsFinite(sfx), SettingsStore.Main.HasKey("Sfx"));
    }

    [Fact]
    public void A_master_volume_change_reaches_every_channel_at_once_and_later_sounds()
    {
        Audio.Initialized();
        var a = Audio.PlaySfx("Click", 0.5f);
        var b = Audio.PlaySfx("Rain", 1f, 1f, true);
        _f.Host.Step();
        Audio.SfxVolume = 0;
        // Read without a step in between: the setter itself must push the new volume to the voices
        // already playing.
        Assert.Equal((0f, 0f), (_f.VoiceOf(a)!.Volume, _f.VoiceOf(b)!.Volume));
        var c = Audio.PlaySfx("SendCard_00");
        _f.Host.Step();
        Assert.Equal(0f, _f.VoiceOf(c)!.Volume);
        Assert.Equal((0.5f, 1f), (a.Volume, c.Volume)); // own volumes stay
        Audio.SfxVolume = 1;
        // Rain has own volume 1, so it is heard at 1 again; had the mute overwritten the own
        // volume, it would stay at 0.
        Assert.Equal(1f, _f.VoiceOf(b)!.Volume);
        // Setting the property changes only the running game; storing the value is left to other
        // code.
        Assert.False(SettingsStore.Main.HasKey("Sfx"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Audio.BgmVolume = float.NaN);
    }

    [Fact]
    public void A_finished_channel_is_reused_and_a_new_one_is_made_only_when_all_are_busy()
    {
        var first = Audio.PlaySfx("Click");
        // The click has to be playing before the rain is requested, as two channels are expected
        // here.
        _f.Host.Step();
        var second = Audio.PlaySfx("Rain");
        _f.Host.Step();
        Assert.NotSame(first, second);
        Assert.Equal(new[] { "Sfx/Click", "Sfx/Rain" }, _f.Playing);
        _f.Host.StepSeconds(0.25f); // the click is over
        Assert.False(first.IsPlaying);
        Assert.Same(first, Audio.PlaySfx("SendCard_01"));
        Assert.Equal(2, Audio.SfxAudios.Count);
        _f.Host.Step();
        // The reused channel keeps its voice, so the card sound stands in the click's old place
        // before the rain.
        Assert.Equal(new[] { "Sfx/SendCard_01", "Sfx/Rain" }, _f.Playing);
        // Two starts on one voice: the click, then the card sound.
        Assert.Equal(2, _f.VoiceOf(first)!.PlayCount);
    }

    [Fact]
    public void Variants_requested_in_one_frame_start_once_and_again_in_the_next_frame()
    {
        var names = GameInfoManager.Main.GetAllName("SendCard", 4);
        // The list makes its names count as one sound: while a channel with any of them waits to
        // start, a further request gets that channel back and its own name is dropped, so only
        // SendCard_00 is heard.
        var one = Audio.PlaySfx("SendCard_00", 1f, 1f, false, names);
        var two = Audio.PlaySfx("SendCard_02", 1f, 1f, false, names);
        Assert.Same(one, two);
        Assert.Single(Audio.SfxAudios);
        _f.Host.Step();
        Assert.Equal(new[] { "Sfx/SendCard_00" }, _f.Playing);

        var three = Audio.PlaySfx("SendCard_02", 1f, 1f, false, names);
        Assert.NotSame(one, three); // the first is playing now, not starting
        _f.Host.Step();
        Assert.Equal(new[] { "Sfx/SendCard_00", "Sfx/SendCard_02" }, _f.Playing);

        // Without the list a different variant is a different sound.
        var four = Audio.PlaySfx("SendCard_01");
        Assert.NotSame(four, Audio.PlaySfx("SendCard_03"));
    }

    [Fact]
    public void A_random_variant_and_pitch_come_from_the_seeded_random()
    {
        // The same seed as the fixture's world, so this copy yields the same numbers as long as
        // both sides draw in the same order: first the variant, then the pitch. One more draw
        // anywhere in the game code shifts all later values and fails the test.
        var expected = new Random(5);
        var player = _f.Host.World.CreateNode("Player");
        // Switched off while it is set up, because activation is what plays the sound and draws
        // the pitch.
        player.SetActive(false);
        var p = player.AddComponent<AudioPlayer>();
        p.pitchMin = 0.9f;
        p.pitchMax = 1.1f;
        for (var i = 0; i < 6; i++)
        {
            var name = GameInfoManager.Main.GetRandomName("SendCard", 4);
            Assert.Equal($"SendCard_{expected.Next(0, 4):00}", name);
            p.autoPlayAudioName = name;
            player.SetActive(true);
            // The upper bound of Next is exclusive, so the largest draw is int.MaxValue - 1 and
            // the quotient runs from 0 to 1 with both ends included: 0 gives pitch 0.9, the
            // largest draw gives 1.1.
            var pitch = 0.9f + 0.2f * (float)(expected.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
            _f.Host.Step();
            // A name can be drawn more than once in six rounds, so the last matching voice is
            // taken as the newest.
            var voice = _f.Backend.Voices.Last(v => v.Clip?.Name == "Sfx/" + name);
            Assert.Equal(pitch, voice.Pitch, 5);
            Assert.InRange(voice.Pitch, 0.9f, 1.1f);
            player.SetActive(false);
        }
        p.autoPlayAudioName = "";
        var count = Audio.SfxAudios.Count;
        player.SetActive(true);
        Assert.Equal(count, Audio.SfxAudios.Count);
    }

    [Fact]
    public void Stopping_before_the_frame_prevents_the_start_and_stops_only_the_first_channel_of_the_name()
    {
        var a = Audio.PlaySfx("Rain", 1f, 1f, true);
        Audio.StopSfx("Rain");
        // Several frames, to show that the cancelled start is not merely delayed.
        _f.Host.Step(3);
        Assert.Empty(_f.Playing);
        Assert.False(a.IsPlaying);
        Assert.True(a.IsLoop);

        var b = Audio.PlaySfx("Rain", 1f, 1f, true);
        _f.Host.Step();
        var c = Audio.PlaySfx("Rain", 0.4f, 1f, true);
        _f.Host.Step();
        // The cancelled channel was idle, so it was used again; the second rain found it playing
        // and got a channel of its own.
        Assert.Same(a, b);
        Audio.StopSfx("Rain");
        Assert.Equal((false, true), (b.IsPlaying, c.IsPlaying));
        Assert.True(b.IsLoop); // until the channel is used again

        // Left unstarted on purpose, so StopAllSfx has to deal with a waiting channel as well as
        // the rain still playing.
        Audio.PlaySfx("Click");
        Audio.StopAllSfx();
        _f.Host.Step();
        Assert.Empty(_f.Playing);
        // Stopping known names has logged nothing so far; only the unknown name below is an error.
        Assert.Empty(_f.Logs.Of(LogType.Error));
        Audio.StopSfx("Thunder");
        Assert.Equal(new[] { "未找到key为 Thunder 的音频！" }, _f.Logs.Of(LogType.Error));
    }

    [Fact]
    public void Looping_channels_give_the_save_record_their_names_and_own_volumes()
    {
        // With this master the rain is heard at 0.3, yet the record must hold 0.6, or loading it
        // would apply the master twice.
        Audio.SfxVolume = 0.5f;
        Audio.PlaySfx("Rain", 0.6f, 1f, true);
        Audio.PlaySfx("Click", 0.9f);
        Audio.PlaySfx("SendCard_00", 0.3f, 1f, true);
        _f.Host.Step();
        var looping = Audio.SfxAudios.Where(a => a.IsLoop).Select(a => (a.Path, a.Volume));
        Assert.Equal(new[] { ("Rain", 0.6f), ("SendCard_00", 0.3f) }, looping);
    }

    [Fact]
    public void A_missing_clip_is_reported_by_the_asset_store_and_plays_nothing()
    {
        var c = Audio.PlaySfx("Thunder");
        Assert.True(c.IsLoading);
        // Checked before any step: the store is asked for the clip during the request, not at the
        // start of the sound.
        Assert.Single(_f.Logs.Of(LogType.Warning), m => m.Contains(Path.Combine("Audios", "Sfx", "Thunder.ogg")));
        _f.Host.Step();
        Assert.False(c.IsPlaying);
        Assert.Empty(_f.Backend.Voices);
        // The failed name stays on the channel, which does not keep it from being reused.
        Assert.Equal("Thunder", c.Path);
        Assert.Same(c, Audio.PlaySfx("Click")); // idle again
    }

    [Fact]
    public void Music_cross_fades_over_the_fade_time_into_a_single_channel()
    {
        Audio.PlayMusic("Day", 1f, 0f);
        _f.Host.Step(2);
        Assert.Equal(("Day", 1f), (Audio.BgmAudioKey, Audio.BgmAudioVolume));

        Audio.PlayMusic("Night", 0.8f, 2f);
        // Key and volume already describe the new music while the old one is still heard.
        Assert.Equal(("Night", 0.8f), (Audio.BgmAudioKey, Audio.BgmAudioVolume));
        (float Day, float Night) Volumes() => (
            _f.Backend.Playing.Single(v => v.Clip!.Name == "Bgm/Day").Volume,
            _f.Backend.Playing.Single(v => v.Clip!.Name == "Bgm/Night").Volume);
        _f.Host.Step();
        // Two seconds are 32 frames, so one frame moves each volume by 1/32 of its way: Day falls
        // from 0.5 to 0.484375 and Night rises from 0 to 0.0125, its target being 0.8 * 0.5 = 0.4.
        Assert.Equal(0.5f * (1 - 1 / 32f), Volumes().Day, 5);
        Assert.Equal(0.4f / 32f, Volumes().Night, 5);
        // 15 more frames make 16 of 32, the middle of the fade.
        _f.Host.StepSeconds(1f - AudioFixture.Dt);
        Assert.Equal(0.25f, Volumes().Day, 5);
        Assert.Equal(0.2f, Volumes().Night, 5);
        _f.Host.StepSeconds(1f);
        Assert.Equal(new[] { "Bgm/Night" }, _f.Playing);
        Assert.Equal(0.4f, _f.Backend.Playing.Single().Volume, 5);
        Assert.True(_f.Backend.Playing.Single().Loop);
        // The faded-out channel is gone, not just silent.
        Assert.Single(_f.Channels, c => c.IsBgm);

        // The same music again is a new channel and a new cross-fade.
        Audio.PlayMusic("Night", 0.8f, 1f);
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(2, _f.Playing.Count(n => n == "Bgm/Night"));
        _f.Host.StepSeconds(0.5f);
        Assert.Single(_f.Playing);
    }

    [Fact]
    public void Stopping_music_fades_it_out_and_destroys_its_channel()
    {
        // Stopping with no music playing has to be harmless.
        Audio.StopMusic(1f);
        Assert.Equal("", Audio.BgmAudioKey);
        Assert.Equal(0f, Audio.BgmAudioVolume);
        Audio.PlayMusic("Day", 1f, 0f);
        _f.Host.Step(2);
        Audio.StopMusic(1f);
        Assert.Equal("", Audio.BgmAudioKey);
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(0.25f, _f.Backend.Playing.Single(v => v.Clip!.Name == "Bgm/Day").Volume, 5);
        _f.Host.StepSeconds(0.5f);
        Assert.Empty(_f.Playing);
        // The voice itself has left the backend; an empty playing list alone would also fit a
        // stopped voice that is kept.
        Assert.DoesNotContain(_f.Backend.Voices, v => v.Clip?.Name == "Bgm/Day");
        var left = Assert.Single(_f.Channels); // the new, idle music channel the key look-up made
        Assert.True(left.IsBgm && !left.IsPlaying);
    }

    [Fact]
    public void A_music_volume_change_during_a_fade_waits_for_the_next_refresh()
    {
        Audio.PlayMusic("Day", 1f, 1f);
        _f.Host.StepSeconds(0.5f);
        // The fade was aimed at 1 * 0.5 when it began and keeps that target.
        Audio.BgmVolume = 1f;
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, _f.Backend.Playing.Single().Volume, 5); // the fade ends where it was aimed
        // The same value once more, and still it must act: a setter that skips equal values would
        // leave the music at 0.5.
        Audio.BgmVolume = 1f;
        Assert.Equal(1f, _f.Backend.Playing.Single().Volume, 5);
    }

    [Fact]
    public void The_music_chorus_takes_seven_values_in_order_and_is_removed_again()
    {
        Audio.PlayMusic("Day", 1f, 0f);
        // Added before the first frame, so the effect has to reach a voice that starts only
        // afterwards.
        Audio.AddMusicEffect(new[] { 0.5f, 1, 1, 1, 40, 1, 0.6f });
        _f.Host.Step();
        var voice = _f.Backend.Playing.Single();
        Assert.Equal(new ChorusSettings(0.5f, 1, 1, 1, 40, 1, 0.6f), voice.Chorus);
        Audio.AddMusicEffect(new[] { 0.2f, 0.3f });
        // A short array sets the missing values to 0 instead of keeping the earlier ones, as the
        // third value going from 1 to 0 shows.
        Assert.Equal(new ChorusSettings(0.2f, 0.3f, 0, 0, 0, 0, 0), voice.Chorus);
        Assert.Single(_f.Channels.Single(c => c.IsBgm).Node.GetComponents<AudioChorusFilter>());
        Audio.RemoveMusicEffect();
        Assert.Null(voice.Chorus);
        // Removing an effect that is not there must not throw.
        Audio.RemoveMusicEffect();
    }

    [Fact]
    public void Clear_destroys_every_channel_and_forgets_the_instance()
    {
        var audio = Audio;
        audio.PlayMusic("Day", 1f, 0f);
        audio.PlaySfx("Click");
        audio.PlaySfx("Rain");
        _f.Host.Step();
        audio.Clear();
        // The fixture's search includes inactive nodes, so a channel that was only switched off
        // would be found.
        Assert.Empty(_f.Channels);
        Assert.Empty(_f.Backend.Voices);
        Assert.Empty(audio.SfxAudios);
        Assert.NotSame(audio, AudioManager.Main);
    }
}
