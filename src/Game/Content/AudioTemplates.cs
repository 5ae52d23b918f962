using Engine;
using Engine.Audio;
using Engine.Templates;
using Manager;
using Tools;

namespace Content;

/// <summary>The sound channel template: a scene element with an audio source and its controller.</summary>
public static class AudioTemplates
{
    public static void Register() => TemplateRegistry.Register(AudioManager.TemplateKey, Build);

    private static Node Build(World world)
    {
        var node = world.CreateNode(AudioManager.TemplateKey);
        node.AddComponent<AudioSource>();
        node.AddComponent<AudioController>();
        return node;
    }
}
