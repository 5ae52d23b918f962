/*
 * Checks that gathering the font's texts from a content folder reads the regular files and passes
 * over a dangling link and a named pipe. The test points the shared ContentPaths.Root at a
 * temporary tree, and Dispose puts the earlier root back.
 */
using System.Diagnostics;
using Engine.Assets;

namespace Desktop.Tests;

/// <summary>The font's texts come from the content files that read; a broken one never stops the window.</summary>
public sealed class FontTextsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lf-font-").FullName;
    private readonly string _before = ContentPaths.Root;

    public void Dispose()
    {
        ContentPaths.Root = _before;
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_dangling_link_or_a_pipe_among_the_scripts_adds_nothing_and_the_rest_is_read()
    {
        var scripts = Directory.CreateDirectory(Path.Combine(_root, "Datas", "Scripts")).FullName;
        File.WriteAllText(Path.Combine(_root, "Datas", "Table.json"), "[\"灯\"]");
        File.WriteAllText(Path.Combine(scripts, "Good.txt"), "#A\n火");
        File.CreateSymbolicLink(Path.Combine(scripts, "Gone.txt"), Path.Combine(_root, "nowhere.txt"));
        // No process writes to this pipe, so opening it for a plain read would block; the wait
        // ensures it exists before the scan.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(scripts, "Pipe.txt"))) mkfifo.WaitForExit();
        ContentPaths.Root = _root;

        var texts = Lanternfall.FontTexts.OfContent().Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(new[] { "#A\n火", "[\"灯\"]" }, texts);
    }
}
