using Engine;
using Engine.Async;
using Engine.Audio;
using Engine.Settings;
using Engine.Templates;
using System.Globalization;
using Tools;

namespace Manager;

/// <summary>
/// Music and sound: one looped music channel that changes with a cross-fade, and sound channels that
/// are reused once idle. Every channel's own volume is multiplied by its master volume.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string TemplateKey = "AudioController";

    private float _bgmVolume = 0.5f;
    private float _sfxVolume = 1f;
    private Template? _audioPrefab;
    private AudioController? _bgmAudio;
    private readonly List<AudioController> _sfxAudios = new();

    /// <summary>Master music volume. The settings panel stores it under "Bgm".</summary>
    public float BgmVolume
    {
        get => _bgmVolume;
        set
        {
            _bgmVolume = CheckVolume(value);
            _bgmAudio?.RefreshVolume();
        }
    }

    /// <summary>Master sound volume. The settings panel stores it under "Sfx".</summary>
    public float SfxVolume
    {
        get => _sfxVolume;
        set
        {
            _sfxVolume = CheckVolume(value);
            foreach (var a in _sfxAudios) a.RefreshVolume();
        }
    }

    public IReadOnlyList<AudioController> SfxAudios => _sfxAudios;

    /// <summary>The music's name while it plays or is starting, else "".</summary>
    public string BgmAudioKey => BgmAudio.IsPlaying ? BgmAudio.Path : "";

    /// <summary>The music's own volume (its last fade's target) while it plays or is starting, else 0.</summary>
    public float BgmAudioVolume => BgmAudio.IsPlaying ? BgmAudio.Volume : 0f;

    private Template AudioPrefab => _audioPrefab ??= ModuleAssetManager.Main.LoadPrefab(TemplateKey)
        ?? throw new InvalidOperationException($"The \"{TemplateKey}\" template is missing.");

    private AudioController BgmAudio
    {
        get
        {
            if (_bgmAudio != null) return _bgmAudio;
            _bgmAudio = NewChannel();
            _bgmAudio.IsBgm = true;
            return _bgmAudio;
        }
    }

    /// <summary>Reads the stored master volumes; writes nothing.</summary>
    public void Initialized()
    {
        var store = SettingsStore.Main;
        BgmVolume = StoredVolume(store, "Bgm", _bgmVolume);
        SfxVolume = StoredVolume(store, "Sfx", _sfxVolume);
    }

    /// <summary>A stored volume the game can use; anything else is dropped for its default, with a warning.</summary>
    private static float StoredVolume(SettingsStore store, string key, float fallback)
    {
        if (!store.HasKey(key)) return fallback;
        var value = store.GetFloat(key, float.NaN);
        if (float.IsFinite(value)) return value;
        Log.Warning($"[Audio] the stored volume \"{key}\" ({value.ToString(CultureInfo.InvariantCulture)}) is not usable; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        store.DeleteKey(key);
        return fallback;
    }

    /// <summary>Cross-fades from the music playing to <paramref name="path"/>, looped, over <paramref name="fade"/> seconds.</summary>
    public void PlayMusic(string path, float volume, float fade)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_bgmAudio is { IsPlaying: true }) StopMusic(fade);
        var bgm = BgmAudio;
        bgm.IsBgm = true;
        bgm.Play("Bgm", path, 0f, 1f, true).Forget();
        bgm.FadeVolume(volume, fade, null);
    }

    /// <summary>Fades the music out and destroys its channel at the end; the next music gets a new one.</summary>
    public void StopMusic(float fadeout)
    {
        if (_bgmAudio == null) return;
        var bgm = _bgmAudio;
        _bgmAudio = null;
        bgm.FadeVolume(0f, fadeout, () =>
        {
            bgm.Stop();
            bgm.Node.Destroy();
        });
    }

    /// <summary>
    /// Puts a chorus on the music channel, from values[0..6]: dry mix, wet mixes 1 to 3, delay, rate, depth
    /// (a missing value is 0).
    /// </summary>
    public void AddMusicEffect(float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        float At(int i) => GameTools.GetArrayParameter(values, i, 0f);
        var filter = BgmAudio.Node.GetOrAddComponent<AudioChorusFilter>();
        filter.Settings = new ChorusSettings(At(0), At(1), At(2), At(3), At(4), At(5), At(6));
    }

    public void RemoveMusicEffect()
    {
        var filter = BgmAudio.GetComponent<AudioChorusFilter>();
        if (filter != null) filter.World.DestroyComponent(filter);
    }

    /// <summary>
    /// Plays a sound on the first idle channel, or a new one. A request for a name (or any of
    /// <paramref name="sameNamePaths"/>) whose channel is still starting returns that channel and starts nothing.
    /// </summary>
    public AudioController PlaySfx(string path, float volume = 1f, float pitch = 1f, bool loop = false, string[]? sameNamePaths = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var a in _sfxAudios)
            if (a.IsLoading && (a.Path == path || (sameNamePaths != null && Array.IndexOf(sameNamePaths, a.Path) >= 0)))
                return a;
        AudioController? channel = null;
        foreach (var a in _sfxAudios)
            if (!a.IsPlaying && !a.IsDestroyed) { channel = a; break; }
        if (channel == null)
        {
            channel = NewChannel();
            _sfxAudios.Add(channel);
        }
        channel.Play("Sfx", path, volume, pitch, loop).Forget();
        return channel;
    }

    /// <summary>Stops the first sound channel that last played <paramref name="path"/>.</summary>
    public void StopSfx(string path)
    {
        foreach (var a in _sfxAudios)
        {
            if (a.Path != path) continue;
            a.Stop();
            return;
        }
        Log.Error("未找到key为 " + path + " 的音频！");
    }

    public void StopAllSfx()
    {
        foreach (var a in _sfxAudios) a.Stop();
    }

    public override void Clear()
    {
        base.Clear();
        foreach (var a in _sfxAudios) a.Node.Destroy();
        _sfxAudios.Clear();
        _bgmAudio?.Node.Destroy();
        _bgmAudio = null;
    }

    private AudioController NewChannel()
    {
        // Channels live under the game object of the running world, or at the root without one.
        var parent = GameManager.HasMain && GameManager.Main.World == World.Current ? GameManager.Main.Node : null;
        var node = AudioPrefab.Instantiate(World.Current, parent);
        return node.GetComponent<AudioController>()
            ?? throw new InvalidOperationException($"The \"{TemplateKey}\" template has no AudioController.");
    }

    private static float CheckVolume(float value) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "A volume must be a number.") : Math.Clamp(value, 0f, 1f);
}
