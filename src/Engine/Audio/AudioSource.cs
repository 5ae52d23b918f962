using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// A scene component that plays clips on one voice of <see cref="AudioBackend.Current"/>. Volume, pitch and
/// loop are kept here and handed to the backend; the voice is made on first need and freed with the component.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioBackend? _backend;
    private int _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private ChorusSettings? _chorus;

    public AudioClip? Clip { get; set; }
    /// <summary>Used by the next <see cref="Play"/>; it stays after the sound has stopped.</summary>
    public bool Loop { get; set; }
    /// <summary>The backend voice id, 0 before the first play.</summary>
    public int Voice => _voice;

    public float Volume
    {
        get => _volume;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Volume must be a finite number of 0 or more.");
            _volume = value;
            if (Bound) _backend!.SetVolume(_voice, value);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Pitch must be a finite number above 0.");
            _pitch = value;
            if (Bound) _backend!.SetPitch(_voice, value);
        }
    }

    /// <summary>The chorus on this source's sound, or null.</summary>
    public ChorusSettings? Chorus
    {
        get => _chorus;
        set
        {
            _chorus = value;
            if (Bound) _backend!.SetChorus(_voice, value);
        }
    }

    public bool IsPlaying => Bound && _backend!.IsPlaying(_voice);
    /// <summary>Seconds into the clip while it plays.</summary>
    public float Time => Bound ? _backend!.GetPosition(_voice) : 0;

    // A backend swapped since the voice was made (tests, a host starting late) gets a new voice.
    private bool Bound => _voice != 0 && ReferenceEquals(_backend, AudioBackend.Current);

    /// <summary>Plays <see cref="Clip"/> from the start; false when there is none or the backend cannot play it.</summary>
    public bool Play()
    {
        if (IsDestroyed || Clip == null) return false;
        if (!Bound)
        {
            _backend = AudioBackend.Current;
            _voice = _backend.CreateVoice();
            if (_chorus != null) _backend.SetChorus(_voice, _chorus);
        }
        return _backend!.Play(_voice, Clip, _volume, _pitch, Loop);
    }

    public void Stop()
    {
        if (Bound) _backend!.Stop(_voice);
    }

    protected internal override void OnDestroy()
    {
        if (Bound) _backend!.DestroyVoice(_voice);
        _voice = 0;
        _backend = null;
    }
}

/// <summary>A chorus on the <see cref="AudioSource"/> of its node while this component is enabled.</summary>
public sealed class AudioChorusFilter : Component
{
    private ChorusSettings _settings = new(0.5f, 0.5f, 0.5f, 0.5f, 40f, 0.8f, 0.03f);

    public ChorusSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            Apply();
        }
    }

    protected internal override void OnEnable() => Apply();
    protected internal override void OnDisable() => Apply();
    protected internal override void OnDestroy()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Chorus = null;
    }

    private void Apply()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Chorus = IsActiveAndEnabled ? _settings : null;
    }
}
