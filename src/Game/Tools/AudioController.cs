using System.Globalization;
using Engine;
using Engine.Async;
using Engine.Audio;
using Engine.Tweening;
using Manager;

namespace Tools;

/// <summary>One audio channel: the component of the "AudioController" template around one audio source.</summary>
public sealed class AudioController : Component
{
    private CancellationTokenSource _ctSource = new();
    private string _path = "";
    private float _volume;
    private bool _loading;

    public AudioSource Audio { get; private set; } = null!;
    /// <summary>The music channel: its master volume is the music volume, else the sound volume.</summary>
    public bool IsBgm { get; set; }

    public string Path => _path;
    public bool IsPlaying => Audio.IsPlaying || _loading;
    public bool IsLoading => _loading;
    /// <summary>The loop flag of the last play, kept after the sound stopped.</summary>
    public bool IsLoop => Audio.Loop;

    /// <summary>The channel's own volume; the source plays it times the master volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            Audio.Volume = value * Master;
        }
    }

    private float Master => IsBgm ? AudioManager.Main.BgmVolume : AudioManager.Main.SfxVolume;
    private string TweenId => string.Format(CultureInfo.InvariantCulture, "Audio{0}", Node.InstanceId);

    protected override void Awake()
    {
        Audio = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
    }

    /// <summary>Starts <paramref name="root"/>/<paramref name="path"/> at the next update stage unless stopped before.</summary>
    public Task Play(string root, string path, float volume, float pitch, bool loop)
    {
        Audio.Loop = loop;
        Audio.Pitch = pitch;
        _path = path;
        Volume = volume;
        _loading = true;
        var clip = ModuleAssetManager.Main.LoadAudio(root + "/" + path);
        // Runs inline where the frame loop ends the wait, so the start is on the frame thread whoever called.
        return GameTask.Yield(FrameStage.Update, _ctSource.Token).ContinueWith(wait =>
        {
            if (wait.IsCanceled || !_loading || IsDestroyed) return;
            wait.GetAwaiter().GetResult();
            _loading = false;
            if (clip == null) return;
            Audio.Clip = clip;
            Audio.Play();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Own volume becomes <paramref name="volume"/> at once; the source follows linearly over <paramref name="time"/> seconds.</summary>
    public void FadeVolume(float volume, float time, Action? complete)
    {
        _volume = volume;
        var id = TweenId;
        World.Tweens.Kill(id);
        Tween.To(() => Audio.Volume, v => Audio.Volume = v, volume * Master, time)
            .SetEase(Ease.Linear)
            .SetId(id)
            .SetLink(Audio.Node)
            .OnComplete(complete);
    }

    public void RefreshVolume() => Volume = _volume;

    public void Stop()
    {
        Audio.Stop();
        _loading = false;
        _ctSource.Cancel();
        _ctSource = new CancellationTokenSource();
    }

    protected override void OnDestroy() => _ctSource.Cancel();
}
