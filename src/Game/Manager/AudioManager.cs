using Engine.Settings;
using Tools;

namespace Manager;

/// <summary>Music and sound. The channels come with the audio backend; start-up needs the master volumes.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    private float _bgmVolume = 0.5f;
    private float _sfxVolume = 1f;

    public float BgmVolume
    {
        get => _bgmVolume;
        set { _bgmVolume = Math.Clamp(value, 0f, 1f); SettingsStore.Main.SetFloat("Bgm", _bgmVolume); SettingsStore.Main.Save(); }
    }

    public float SfxVolume
    {
        get => _sfxVolume;
        set { _sfxVolume = Math.Clamp(value, 0f, 1f); SettingsStore.Main.SetFloat("Sfx", _sfxVolume); SettingsStore.Main.Save(); }
    }

    public void Initialized()
    {
        _bgmVolume = SettingsStore.Main.GetFloat("Bgm", 0.5f);
        _sfxVolume = SettingsStore.Main.GetFloat("Sfx", 1f);
    }

    public void PlaySfx(string name, float volume = 1f, float pitch = 1f, bool loop = false) { }
}
