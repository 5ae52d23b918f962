/*
 * Generates scripts of 8,000, 32,000 and 128,000 blocks, parses each and prints the time per
 * block, which stays about level if parsing cost grows linearly with the text.
 */
using System.Diagnostics;
using System.Text;
using Story;

namespace Lanternfall.Bench;

/// <summary>Script parse time against the number of blocks: it must grow in proportion to the text.</summary>
public static class ParseBench
{
    public static int Run()
    {
        foreach (var blocks in new[] { 8_000, 32_000, 128_000 })
        {
            var text = MakeScript(blocks);
            // This untimed parse of the same text keeps first-call costs such as JIT compilation
            // out of the measured one.
            VorakScript.CreateVorakScript("Warm", text);
            var watch = Stopwatch.StartNew();
            var script = VorakScript.CreateVorakScript("Large", text);
            watch.Stop();
            Console.WriteLine($"{blocks,7} blocks, {text.Length / 1024,6} KB: {watch.Elapsed.TotalMilliseconds,8:F1} ms " +
                              $"({watch.Elapsed.TotalMilliseconds * 1000 / script.Blocks.Length:F2} µs per block)");
        }
        return 0;
    }

    private static string MakeScript(int blocks)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < blocks; i++) sb.Append("#B").Append(i).Append("\n@set x=").Append(i).Append("\n@pass\n");
        return sb.ToString();
    }
}
