/*
 * Turns the argument array into one options object, or throws ArgumentException with a message fit
 * for the user. Parse walks the arguments once; options that take a value fetch it through the
 * local function Value, which moves the shared index forward. Options left out keep their
 * defaults, and a repeated one takes its last value.
 */
using System.Globalization;

namespace Lanternfall;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public bool CheckContent { get; private set; }
    /// <summary>
    /// Null means the option was not given, so a headless run falls back to 600; 0 is a valid
    /// request for no frames.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public int Seed { get; private set; }

    public const string Usage = """
        Usage: lanternfall [options]
          --headless          run the frame loop on a manual clock without a window and print the log
          --frames N          stop after N frames (headless default: 600)
          --screenshot FILE   in the window: save a PNG screenshot after --frames frames, then quit
          --data-dir DIR      use DIR as the application data folder (save file, logs, analytics)
          --content DIR       load content from DIR instead of the bundled content folder
          --seed N            seed the shared random source
          --check-content     check every table, script and text key of the content, then exit
          --help              show this help
        """;

    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            // Consumes the next argument by advancing the loop's own i. For "--frames 10", i goes
            // from 0 to 1 here and the loop then continues at 2, so "10" is not read as an option.
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
                var v = args[++i];
                // After the increment the option's name sits at i - 1.
                if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"{args[i - 1]} needs a value, not an empty one");
                if (v.IndexOf('\0') >= 0) throw new ArgumentException($"{args[i - 1]} cannot hold a NUL character");
                return v;
            }
            switch (args[i])
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--check-content": o.CheckContent = true; break;
                case "--frames":
                    var f = Value();
                    // "1.5" and numbers beyond the int range fail to parse; "-5" parses and is
                    // refused by the second test.
                    if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 0)
                        throw new ArgumentException($"--frames needs a whole number of 0 or more, not '{f}'");
                    o.Frames = frames;
                    break;
                case "--seed":
                    var s = Value();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new ArgumentException($"--seed needs a whole number, not '{s}'");
                    o.Seed = seed;
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--content":
                    o.ContentDir = Value();
                    if (!Directory.Exists(o.ContentDir)) throw new ArgumentException($"--content: '{o.ContentDir}' is not a folder");
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // Checked after the loop, so the order of the two options does not matter.
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs the window; drop --headless");
        return o;
    }
}
