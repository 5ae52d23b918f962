/*
 * Measures one world step over the card scene and one wrapped text measurement, both on objects
 * that Setup builds once.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using Engine.UI;

namespace Lanternfall.Bench;

/// <summary>Code-path benchmarks that need no window.</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private World _world = null!;
    private Text _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _world = new World(seed: 1);
        _ = new CardScene(_world);
        _text = new Text { Content = "A lantern flickers <color=#ff0000>twice</color> in the rain, and the road goes on.", FontSize = 28 };
    }

    /// <summary>
    /// The scene's Turn is not called here, so the cards keep their angles from one step to the
    /// next.
    /// </summary>
    [Benchmark]
    public void RunFrameOfCardScene() => _world.RunFrame(1f / 60);

    [Benchmark]
    public (float, float) MeasureWrappedText() => TextLayout.Measure(_text, 300);
}
