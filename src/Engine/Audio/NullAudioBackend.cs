using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// The silent backend of headless runs and machines without a sound device. It keeps the exact
/// state of every voice so tests can read what plays; a clip stops playing once its length (divided
/// by the pitch) has passed on the clock, the world's unscaled time by default. A one-shot clip of
/// unknown length ends at once, so it never holds its channel; a looped one plays until stopped.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;
    private readonly Dictionary<int, NullVoice> _voices = new();
    private int _nextId;

    public NullAudioBackend(Func<double>? clock = null)
    {
        _clock = clock ?? (static () => World.Current?.Time.UnscaledTime ?? 0);
    }

    /// <summary>Live voices in creation order.</summary>
    public IEnumerable<NullVoice> Voices => _voices.Values.OrderBy(v => v.Id);
    public IEnumerable<NullVoice> Playing => Voices.Where(v => v.IsPlaying);
    /// <summary>The voice of an id, or null when there is none (never made, or destroyed).</summary>
    public NullVoice? Voice(int id) => _voices.GetValueOrDefault(id);

    internal double Now => _clock();

    public bool Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return true;
    }

    public int CreateVoice()
    {
        var v = new NullVoice(this, ++_nextId);
        _voices.Add(v.Id, v);
        return v.Id;
    }

    public void DestroyVoice(int voice) => _voices.Remove(voice);

    public bool Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = Get(voice);
        v.Clip = clip;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Started = true;
        v.StartTime = Now;
        v.PlayCount++;
        return true;
    }

    public void Stop(int voice) => Get(voice).Started = false;
    public bool IsPlaying(int voice) => Get(voice).IsPlaying;
    public float GetPosition(int voice) => Get(voice).Position;
    public void SetVolume(int voice, float volume) => Get(voice).Volume = volume;
    public void SetPitch(int voice, float pitch) => Get(voice).Pitch = pitch;
    public void SetChorus(int voice, ChorusSettings? chorus) => Get(voice).Chorus = chorus;
    public void Update() { }
    public void Dispose() => _voices.Clear();

    private NullVoice Get(int voice) =>
        _voices.TryGetValue(voice, out var v) ? v : throw new ArgumentException($"No audio voice {voice}.", nameof(voice));
}

/// <summary>One voice of the <see cref="NullAudioBackend"/>, as last set.</summary>
public sealed class NullVoice
{
    private readonly NullAudioBackend _backend;

    internal NullVoice(NullAudioBackend backend, int id)
    {
        _backend = backend;
        Id = id;
    }

    public int Id { get; }
    public AudioClip? Clip { get; internal set; }
    public float Volume { get; internal set; } = 1;
    public float Pitch { get; internal set; } = 1;
    public bool Loop { get; internal set; }
    public ChorusSettings? Chorus { get; internal set; }
    /// <summary>How many times a clip was started on this voice.</summary>
    public int PlayCount { get; internal set; }
    internal bool Started { get; set; }
    internal double StartTime { get; set; }

    private double Elapsed => Math.Max(0, _backend.Now - StartTime) * Pitch;

    public bool IsPlaying =>
        Started && (Loop || Elapsed < (Clip?.Duration ?? 0) - 1e-6);

    public float Position
    {
        get
        {
            if (!IsPlaying) return 0;
            var e = Elapsed;
            if (Loop && Clip?.Duration is float d && d > 0) e %= d;
            return (float)e;
        }
    }

    public override string ToString() => $"voice {Id}: {Clip?.Name ?? "-"} vol {Volume} pitch {Pitch}{(Loop ? " loop" : "")}{(IsPlaying ? " playing" : "")}";
}
