using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// Parameters of a chorus on a playing voice: the dry signal and three delayed copies, each copy's
/// delay swinging around <see cref="Delay"/> (milliseconds) by <see cref="Depth"/> (0 to 1) at <see cref="Rate"/> Hz.
/// </summary>
public readonly record struct ChorusSettings(float DryMix, float WetMix1, float WetMix2, float WetMix3, float Delay, float Rate, float Depth);

/// <summary>
/// What the game's audio talks to. A voice is one channel that plays one clip at a time; ids come
/// from <see cref="CreateVoice"/>. Looping clips play as streams, which <see cref="Update"/> feeds once a frame.
/// Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Prepares a clip for playing; false when it cannot be played (the backend says why once).</summary>
    bool Load(AudioClip clip);
    int CreateVoice();
    /// <summary>Stops the voice and frees what it holds; an unknown id is ignored.</summary>
    void DestroyVoice(int voice);
    /// <summary>Starts the clip from its beginning, replacing what the voice played; false when the clip cannot be played.</summary>
    bool Play(int voice, AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Seconds into the clip; 0 when nothing plays.</summary>
    float GetPosition(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Puts a chorus on the voice's sound, or takes it off with null.</summary>
    void SetChorus(int voice, ChorusSettings? chorus);
    /// <summary>Once a frame: keeps the streams fed.</summary>
    void Update();
}

/// <summary>The backend the game plays through; the host sets it, silent until then.</summary>
public static class AudioBackend
{
    private static IAudioBackend _current = new NullAudioBackend();

    public static IAudioBackend Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
