/*
 * Plays each voice through one of two raylib paths, with an optional chorus mixed in on the audio
 * thread. Play picks the path by its loop flag: a music stream, or an alias of a sound cached by
 * file path. A voice can keep one of each loaded, and IsMusic tells which is in use. AttachChorus
 * claims a ChorusDsp slot and hooks its processor to that stream; DetachChorus must undo this
 * before the stream is unloaded. Disposal runs in the order voices, cached sounds, device, since
 * aliases use the sounds' samples.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib. One-shot clips are loaded once as sounds and played through an alias per
/// voice, so voices overlap; looping clips play as music streams, fed by <see cref="Update"/> every
/// frame. The host calls <see cref="Create"/>, sets <see cref="AudioBackend.Current"/>, calls
/// <see cref="IAudioBackend.Update"/> once a frame and disposes it at exit, before the window closes.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private static bool _initTried;
    /// <summary>
    /// True only when Create opened the device itself; a device found already open is left open by
    /// Dispose.
    /// </summary>
    private readonly bool _ownsDevice;
    /// <summary>
    /// Base sounds by clip path. A null value records a failed load, so the file is not tried
    /// again.
    /// </summary>
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId;
    private bool _disposed;

    private RaylibAudioBackend(bool ownsDevice) => _ownsDevice = ownsDevice;

    /// <summary>
    /// Opens the sound device (once per process) and returns this backend, or, when no device is
    /// ready, a <see cref="NullAudioBackend"/> after one warning.
    /// </summary>
    public static IAudioBackend Create()
    {
        var owns = false;
        // The flag is set before the attempt, so a failed opening is not repeated: a later Create
        // either finds a ready device or returns the silent backend.
        if (!RL.IsAudioDeviceReady() && !_initTried)
        {
            _initTried = true;
            // Without a sound card the device probe prints dozens of lines; the warning below says it once.
            using (QuietDeviceProbe.Begin()) RL.InitAudioDevice();
            owns = RL.IsAudioDeviceReady();
        }
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent.");
            return new NullAudioBackend();
        }
        return new RaylibAudioBackend(owns);
    }

    /// <summary>
    /// Loads the base sound that one-shot plays alias. Looping plays open their own stream from the
    /// file and do not use it.
    /// </summary>
    public bool Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return BaseSound(clip) != null;
    }

    public int CreateVoice()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Ids count up from 1, and destroying a voice does not free its number for the next one.
        var id = ++_nextId;
        _voices.Add(id, new Voice());
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public bool Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = Get(voice);
        // Must come before IsMusic changes, because StopVoice uses it to choose which of the two
        // to stop.
        StopVoice(v);
        v.Pitch = pitch;
        if (loop)
        {
            if (v.MusicPath != clip.Path)
            {
                // The old stream goes before the new one is opened, so after a failed load the
                // voice has no music and stays stopped.
                UnloadMusic(v);
                var music = RL.LoadMusicStream(clip.Path);
                if (!RL.IsMusicValid(music)) { Report(clip.Path); return false; }
                v.Music = music;
                v.MusicPath = clip.Path;
            }
            // Music is a struct: the flag is set on a copy, which is stored back because Update
            // and StopVoice pass v.Music.
            var m = v.Music;
            m.Looping = true;
            v.Music = m;
            v.IsMusic = true;
            RL.SetMusicVolume(m, volume);
            RL.SetMusicPitch(m, pitch);
            AttachChorus(v, m.Stream);
            RL.PlayMusicStream(m);
        }
        else
        {
            if (v.AliasPath != clip.Path)
            {
                // The base sound is fetched before the old alias is dropped, so a clip that cannot
                // be loaded leaves that alias in place.
                if (BaseSound(clip) is not { } sound) return false;
                UnloadAlias(v);
                v.Alias = RL.LoadSoundAlias(sound);
                v.AliasPath = clip.Path;
            }
            v.IsMusic = false;
            RL.SetSoundVolume(v.Alias, volume);
            RL.SetSoundPitch(v.Alias, pitch);
            AttachChorus(v, v.Alias.Stream);
            RL.PlaySound(v.Alias);
            // Length in seconds, the cap for GetPosition: 96000 frames at 48000 Hz give 2. At
            // pitch 1.5 the position is 1.5 after one second and stays at 2 from then on.
            v.SoundLength = v.Alias.Stream.SampleRate > 0 ? v.Alias.FrameCount / (float)v.Alias.Stream.SampleRate : 0;
            v.Clock.Restart();
        }
        v.Started = true;
        return true;
    }

    public void Stop(int voice) => StopVoice(Get(voice));

    public bool IsPlaying(int voice)
    {
        var v = Get(voice);
        // Started stays true when a one-shot runs out by itself, so raylib has the last word on
        // whether it still sounds.
        if (!v.Started) return false;
        return v.IsMusic ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Alias);
    }

    public float GetPosition(int voice)
    {
        var v = Get(voice);
        if (!IsPlaying(voice)) return 0;
        if (v.IsMusic) return RL.GetMusicTimePlayed(v.Music);
        // Sounds tell no position; the time since the start, at the pitch, stands in.
        return MathF.Min(v.SoundLength, (float)v.Clock.Elapsed.TotalSeconds * v.Pitch);
    }

    public void SetVolume(int voice, float volume)
    {
        // Both kinds may be loaded at once, so both are set. With neither loaded nothing is kept,
        // as Play brings its own volume.
        var v = Get(voice);
        if (v.MusicPath != null) RL.SetMusicVolume(v.Music, volume);
        if (v.AliasPath != null) RL.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        var v = Get(voice);
        v.Pitch = pitch;
        if (v.MusicPath != null) RL.SetMusicPitch(v.Music, pitch);
        if (v.AliasPath != null) RL.SetSoundPitch(v.Alias, pitch);
    }

    public void SetChorus(int voice, ChorusSettings? chorus)
    {
        var v = Get(voice);
        // Kept even when the voice is idle, so the next Play attaches it. A voice that holds a
        // slot only gets new parameters, and its delay line goes on without a break.
        v.Chorus = chorus;
        if (chorus == null) { DetachChorus(v); return; }
        if (v.ChorusSlot >= 0) ChorusDsp.Set(v.ChorusSlot, chorus.Value);
        else if (v.Started) AttachChorus(v, v.IsMusic ? v.Music.Stream : v.Alias.Stream);
    }

    public void Update()
    {
        foreach (var v in _voices.Values)
            if (v.Started && v.IsMusic) RL.UpdateMusicStream(v.Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so calls that go through Get, BaseSound or CreateVoice throw from here on,
        // while DestroyVoice and Update find no voices and do nothing.
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values)
            if (s is { } sound) RL.UnloadSound(sound);
        _sounds.Clear();
        if (_ownsDevice && RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }

    private Voice Get(int voice)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _voices.TryGetValue(voice, out var v) ? v : throw new ArgumentException($"No audio voice {voice}.", nameof(voice));
    }

    private Sound? BaseSound(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sounds.TryGetValue(clip.Path, out var cached)) return cached;
        var sound = RL.LoadSound(clip.Path);
        Sound? result = RL.IsSoundValid(sound) ? sound : null;
        if (result == null) Report(clip.Path);
        return _sounds[clip.Path] = result;
    }

    private void Report(string path)
    {
        // One warning per path. Failed music is not cached, so without this set each new Play of
        // it would log again.
        if (_reported.Add(path)) Log.Warning($"[Audio] cannot play \"{path}\"");
    }

    /// <summary>
    /// Leaves the stream, the alias and the chorus slot in place, so playing the same clip again
    /// loads nothing.
    /// </summary>
    private static void StopVoice(Voice v)
    {
        if (!v.Started) return;
        v.Started = false;
        if (v.IsMusic) RL.StopMusicStream(v.Music);
        else RL.StopSound(v.Alias);
    }

    private static void Release(Voice v)
    {
        StopVoice(v);
        DetachChorus(v);
        UnloadMusic(v);
        UnloadAlias(v);
    }

    private static void UnloadMusic(Voice v)
    {
        if (v.MusicPath == null) return;
        // The chorus sits on the stream in use. If that is the alias, it must survive the
        // unloading of idle music; UnloadAlias makes the mirrored check.
        if (v.IsMusic) DetachChorus(v);
        RL.UnloadMusicStream(v.Music);
        v.MusicPath = null;
        v.IsMusic = false;
    }

    private static void UnloadAlias(Voice v)
    {
        if (v.AliasPath == null) return;
        if (!v.IsMusic) DetachChorus(v);
        RL.UnloadSoundAlias(v.Alias);
        v.AliasPath = null;
    }

    // The chorus follows the stream the voice plays now.
    private static void AttachChorus(Voice v, AudioStream stream)
    {
        // The same buffer means the processor is already hooked to this stream; hooking it twice
        // would run the chorus twice. Another buffer means the voice changed streams, so the slot
        // is given up and claimed anew.
        if (v.ChorusSlot >= 0 && v.ChorusStream.Buffer == stream.Buffer) return;
        DetachChorus(v);
        if (v.Chorus is not { } chorus) return;
        var slot = ChorusDsp.Claim(chorus);
        // The voice then plays without chorus, but keeps its settings and tries for a slot again
        // at its next Play.
        if (slot < 0)
        {
            Log.Warning($"[Audio] no free chorus: at most {ChorusDsp.Slots} play at once");
            return;
        }
        ChorusDsp.Attach(slot, stream);
        v.ChorusSlot = slot;
        v.ChorusStream = stream;
    }

    private static void DetachChorus(Voice v)
    {
        if (v.ChorusSlot < 0) return;
        // Uses the remembered stream, because the voice may have switched between music and alias
        // since the processor was attached.
        ChorusDsp.Detach(v.ChorusSlot, v.ChorusStream);
        v.ChorusSlot = -1;
        v.ChorusStream = default;
    }

    private sealed class Voice
    {
        /// <summary>
        /// Music and Alias hold something loaded only while their path is not null.
        /// </summary>
        public Music Music;
        public string? MusicPath;
        public Sound Alias;
        public string? AliasPath;
        public bool IsMusic;
        public bool Started;
        public float Pitch = 1;
        public float SoundLength;
        public readonly Stopwatch Clock = new();
        public ChorusSettings? Chorus;
        public int ChorusSlot = -1;
        public AudioStream ChorusStream;
    }
}

/// <summary>
/// The chorus as stream processors on the audio thread. A processor gets no user pointer, so each of a
/// few fixed slots has its own entry point and state. Parameters cross threads through volatile fields;
/// the delay line is made on the main thread and the audio thread neither allocates nor logs.
/// </summary>
internal static unsafe class ChorusDsp
{
    public const int Slots = 4;
    // The device format is float stereo; its rate is assumed (48 kHz), so delays at 44.1 kHz run 9% long.
    private const int Channels = 2;
    private const float SampleRate = 48000f;
    private const int LineFrames = 16384; // above 2 × 100 ms at 48 kHz
    /// <summary>
    /// Works as a wrap because LineFrames is a power of two, also below zero: (0 - 5) &amp; 16383
    /// is 16379.
    /// </summary>
    private const int Mask = LineFrames - 1;
    private static readonly State?[] States = new State?[Slots];

    private sealed class State
    {
        public readonly float[] Line = new float[LineFrames * Channels];
        /// <summary>
        /// Write and Phase belong to the audio thread while the slot is attached; Claim resets them
        /// only on a slot not in use.
        /// </summary>
        public int Write;
        public double Phase;
        public volatile bool InUse;
        public volatile float Dry, Wet1, Wet2, Wet3, DelayFrames, PhaseStep, Depth;
    }

    /// <summary>A free slot set to the parameters with a silent delay line, or -1.</summary>
    public static int Claim(ChorusSettings settings)
    {
        for (var i = 0; i < Slots; i++)
        {
            var s = States[i] ??= new State();
            if (s.InUse) continue;
            // Clears what the last user left in the line, which would otherwise be heard as an
            // echo at the start.
            Array.Clear(s.Line);
            s.Write = 0;
            s.Phase = 0;
            Set(i, settings);
            s.InUse = true;
            return i;
        }
        return -1;
    }

    public static void Set(int slot, ChorusSettings c)
    {
        var s = States[slot]!;
        s.Dry = Clamp01(c.DryMix);
        s.Wet1 = Clamp01(c.WetMix1);
        s.Wet2 = Clamp01(c.WetMix2);
        s.Wet3 = Clamp01(c.WetMix3);
        // Milliseconds to frames: 40 ms becomes 1920. The top of 100 ms gives 4800, which full
        // depth doubles to 9600, still inside the line.
        s.DelayFrames = Math.Clamp(Finite(c.Delay), 0f, 100f) * SampleRate / 1000f;
        // Radians per frame, so a rate of 1 takes 48000 frames for a full swing.
        s.PhaseStep = Math.Clamp(Finite(c.Rate), 0f, 20f) * 2f * MathF.PI / SampleRate;
        s.Depth = Clamp01(c.Depth);
    }

    public static void Attach(int slot, AudioStream stream) => RL.AttachAudioStreamProcessor(stream, Entry(slot));

    public static void Detach(int slot, AudioStream stream)
    {
        // The processor is removed before the slot is freed, so a new Claim cannot clear a line
        // that is still being written.
        RL.DetachAudioStreamProcessor(stream, Entry(slot));
        States[slot]!.InUse = false;
    }

    /// <summary>
    /// Math.Clamp lets NaN through, and it would spread into the samples. Infinity becomes 0 too,
    /// not the upper limit.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    private static float Clamp01(float v) => Math.Clamp(Finite(v), 0f, 1f);

    /// <summary>
    /// Attach and Detach need the same pointer for a slot, since raylib finds a processor by its
    /// function. Raising Slots needs a new entry point and case here, or the added slots would
    /// share Process3.
    /// </summary>
    private static delegate* unmanaged[Cdecl]<void*, uint, void> Entry(int slot) => slot switch
    {
        0 => &Process0,
        1 => &Process1,
        2 => &Process2,
        _ => &Process3,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process0(void* data, uint frames) => Process(States[0], (float*)data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process1(void* data, uint frames) => Process(States[1], (float*)data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process2(void* data, uint frames) => Process(States[2], (float*)data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process3(void* data, uint frames) => Process(States[3], (float*)data, frames);

    /// <summary>Dry signal plus three taps whose delays swing a third of a turn apart.</summary>
    private static void Process(State? s, float* samples, uint frames)
    {
        if (s == null || samples == null) return;
        // Each volatile field is read once per buffer, so a change by Set is heard from the next
        // buffer on.
        float dry = s.Dry, w1 = s.Wet1, w2 = s.Wet2, w3 = s.Wet3;
        float delay = s.DelayFrames, depth = s.Depth, step = s.PhaseStep;
        const double third = 2.0 * Math.PI / 3.0;
        var line = s.Line;
        var write = s.Write;
        var phase = s.Phase;
        for (uint i = 0; i < frames; i++)
        {
            // With a delay of 1920 frames and depth 0.5, each tap swings between 960 and 2880.
            var d1 = delay * (1f + depth * (float)Math.Sin(phase));
            var d2 = delay * (1f + depth * (float)Math.Sin(phase + third));
            var d3 = delay * (1f + depth * (float)Math.Sin(phase + 2 * third));
            for (var ch = 0; ch < Channels; ch++)
            {
                var x = samples[i * Channels + ch];
                // Stored before the taps read, so a delay below one frame finds the current
                // sample. The line takes the input, not the mix, so echoes do not feed back.
                line[write * Channels + ch] = x;
                samples[i * Channels + ch] = dry * x
                    + w1 * Tap(line, write, d1, ch)
                    + w2 * Tap(line, write, d2, ch)
                    + w3 * Tap(line, write, d3, ch);
            }
            write = (write + 1) & Mask;
            phase += step;
            // One subtraction is enough, as the rate limit keeps a step far below a full turn.
            if (phase > 2 * Math.PI) phase -= 2 * Math.PI;
        }
        s.Write = write;
        s.Phase = phase;
    }

    // Linear interpolation between the two frames around the delayed point.
    private static float Tap(float[] line, int write, float delay, int ch)
    {
        // A delay of 2.25 mixes three quarters of the frame 2 back with one quarter of the frame 3
        // back.
        var whole = (int)delay;
        var frac = delay - whole;
        var a = line[((write - whole) & Mask) * Channels + ch];
        var b = line[((write - whole - 1) & Mask) * Channels + ch];
        return a + (b - a) * frac;
    }
}
