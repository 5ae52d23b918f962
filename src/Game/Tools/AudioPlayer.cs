using Engine;
using Manager;

namespace Tools;

/// <summary>Plays a sound whenever its scene element is enabled.</summary>
public sealed class AudioPlayer : Component
{
    public string autoPlayAudioName = "";
    public float volume = 1f;
    public float pitchMin = 0.95f;
    public float pitchMax = 1.05f;

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(autoPlayAudioName)) return;
        AudioManager.Main.PlaySfx(autoPlayAudioName, volume, RandomRange(World.Random, pitchMin, pitchMax), false, null);
    }

    /// <summary>A float drawn from min to max, both ends included.</summary>
    internal static float RandomRange(Random random, float min, float max) =>
        min + (max - min) * (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}
