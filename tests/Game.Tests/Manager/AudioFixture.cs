using System.Buffers.Binary;
using Content;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;
using Engine.Settings;
using Engine.Templates;
using Game.Tests.Story;
using Manager;
using Tools;

namespace Game.Tests.Manager;

/// <summary>
/// A headless world on frames of 1/16 s, the null audio backend, the channel template, a fresh
/// settings store and a content root of Ogg files whose lengths are given in seconds.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public const float Dt = 1f / 16;
    private readonly string _base = Path.Combine(Path.GetTempPath(), "lf-audio-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousRoot = ContentPaths.Root;

    public AudioFixture(int seed = 5)
    {
        ContentPaths.Root = Path.Combine(_base, "content");
        AssetStore.Clear();
        TemplateRegistry.Clear();
        AudioTemplates.Register();
        SettingsStore.Main = new SettingsStore();
        AudioBackend.Current = Backend;
        Host = new HeadlessHost(new World(seed), frameTime: Dt);
        Logs = new LogCapture();
    }

    public NullAudioBackend Backend { get; } = new();
    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }
    public AudioManager Audio => AudioManager.Main;

    /// <summary>Writes Audios/{key}.ogg lasting <paramref name="seconds"/>.</summary>
    public void Clip(string key, float seconds)
    {
        var path = Path.Combine(ContentPaths.Root, "Audios", key + ".ogg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Ogg(1000, (long)(seconds * 1000)));
    }

    public NullVoice? VoiceOf(AudioController c) => Backend.Voice(c.Audio.Voice);

    /// <summary>Names of the clips playing, in voice order.</summary>
    public string[] Playing => Backend.Playing.Select(v => v.Clip!.Name).ToArray();

    public IEnumerable<AudioController> Channels => Host.World.FindObjectsOfType<AudioController>(true);

    public void Dispose()
    {
        AudioManager.Main.Clear();
        Logs.Dispose();
        AudioBackend.Current = new NullAudioBackend();
        TemplateRegistry.Clear();
        SettingsStore.Main = new SettingsStore();
        ContentPaths.Root = _previousRoot;
        AssetStore.Clear();
        try { Directory.Delete(_base, true); } catch (IOException) { }
    }

    // A Vorbis identification page, then a last page whose granule position gives the length.
    private static byte[] Ogg(uint rate, long samples)
    {
        var bytes = new byte[2 * 28 + 30 + 20];
        "OggS"u8.CopyTo(bytes);
        bytes[26] = 1;
        bytes[27] = 30;
        bytes[28] = 1;
        "vorbis"u8.CopyTo(bytes.AsSpan(29));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(28 + 12), rate);
        var last = bytes.AsSpan(28 + 30);
        "OggS"u8.CopyTo(last);
        BinaryPrimitives.WriteInt64LittleEndian(last[6..], samples);
        last[26] = 1;
        last[27] = 20;
        return bytes;
    }
}
