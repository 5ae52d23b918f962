/*
 * Checks playback state, timing and voice handling of AudioSource against a backend that makes no
 * sound but records its voices. The backend is installed in the static AudioBackend.Current before
 * each test and replaced by a new one afterwards. Time moves only through the headless host, in
 * steps of 1/16 s that are exact in binary, so the ends of clips can be checked to the frame.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly NullAudioBackend _backend = new();
    private readonly HeadlessHost _host = new(new World(1), frameTime: 1f / 16);

    public AudioSourceTests() => AudioBackend.Current = _backend;

    public void Dispose() => AudioBackend.Current = new NullAudioBackend();

    private AudioSource Source() => _host.World.CreateNode("Channel").AddComponent<AudioSource>();

    [Theory]
    [InlineData(1f, 16)]   // a one-second clip ends after 16 frames of 1/16 s
    [InlineData(2f, 8)]    // twice the pitch, half the time
    [InlineData(0.5f, 32)]
    public void A_clip_of_known_length_stops_playing_after_its_time_on_the_manual_clock(float pitch, int frames)
    {
        var s = Source();
        s.Clip = new AudioClip("Sfx/a", "/none/a.ogg", 1f);
        s.Pitch = pitch;
        Assert.True(s.Play());
        _host.Step(frames - 1);
        Assert.True(s.IsPlaying);
        // Position is elapsed time multiplied by pitch: at pitch 2, seven frames give 7/16 * 2 =
        // 0.875 s. The next frame reaches the end and resets it to 0.
        Assert.Equal((frames - 1) / 16f * pitch, s.Time, 4);
        _host.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(1, _backend.Voice(s.Voice)!.PlayCount);
    }

    [Fact]
    public void Looped_clips_play_until_stopped_and_one_shots_of_unknown_length_end_at_once()
    {
        var looped = Source();
        looped.Clip = new AudioClip("Bgm/a", "/none/a.ogg", 1f);
        looped.Loop = true;
        var unknown = Source();
        // No duration is given, so the end could never be worked out from the clock.
        unknown.Clip = new AudioClip("Sfx/b", "/none/b.ogg");
        looped.Play();
        unknown.Play();
        Assert.False(unknown.IsPlaying); // it would hold its channel for ever
        // Forty frames are 2.5 s, that is two full loops and half of a third.
        _host.Step(40);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.5f, looped.Time, 4); // 2.5 s into a one-second loop
        looped.Stop();
        Assert.Empty(_backend.Playing);
        Assert.True(looped.Loop);
    }

    [Fact]
    public void The_backend_voice_follows_the_source_and_its_chorus_and_is_freed_with_it()
    {
        var s = Source();
        Assert.False(s.Play()); // no clip
        s.Clip = new AudioClip("Sfx/a", "/none/a.ogg", 1f);
        var chorus = s.Node.AddComponent<AudioChorusFilter>();
        var settings = new ChorusSettings(0.5f, 1, 1, 1, 40, 1, 0.6f);
        chorus.Settings = settings;
        s.Volume = 0.25f;
        s.Play();
        var voice = _backend.Voice(s.Voice)!;
        Assert.Equal((0.25f, 1f, false, settings), (voice.Volume, voice.Pitch, voice.Loop, voice.Chorus!.Value));
        // Changes made after Play must reach the voice already obtained, without playing again.
        s.Volume = 0.75f;
        s.Pitch = 1.5f;
        Assert.Equal((0.75f, 1.5f), (voice.Volume, voice.Pitch));
        _host.World.DestroyComponent(chorus);
        Assert.Null(voice.Chorus);
        s.Node.Destroy();
        Assert.Empty(_backend.Voices);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-0.1f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, float.NaN)]
    public void Volume_and_pitch_out_of_range_are_refused(float volume, float pitch)
    {
        var s = Source();
        // A bad volume throws before the pitch is assigned, and in the last two cases the pitch
        // setter itself throws. Either way the pitch must keep its default of 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => { s.Volume = volume; s.Pitch = pitch; });
        Assert.Equal(1f, s.Pitch);
    }
}
