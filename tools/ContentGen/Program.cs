/*
 * Turns a command line into picture files and an exit code. Run finds the content folder, lets
 * --out replace it, then hands it to the generator named by the first argument. Generators return
 * lists of picture keys, which are printed only after the work finishes. Exit code 0 means success
 * or requested help, and 2 means a bad command line.
 */
using Engine.Assets;

// Generates committed content. Usage: ContentGen fallback|frames|heads|headatlas|icons|effects|scenery|logo|cursors|all [--out <content folder>]
return ContentGen.Generators.Run(args);

namespace ContentGen
{
    internal static class Generators
    {
        public static int Run(string[] args)
        {
            if (args.Length == 0 || args[0] is "-h" or "--help")
            {
                Console.WriteLine("usage: ContentGen fallback|frames|heads|headatlas|icons|effects|scenery|logo|cursors|all [--out <content folder>]");
                return args.Length == 0 ? 2 : 0;
            }
            var content = FindContentRoot();
            // Starts at 1 because args[0] is the generator name. A trailing --out with no value
            // fails the length test and is reported as unknown; if --out is repeated, the last one
            // wins.
            for (var i = 1; i < args.Length; i++)
            {
                if (args[i] == "--out" && i + 1 < args.Length) content = Path.GetFullPath(args[++i]);
                else { Console.Error.WriteLine($"unknown argument \"{args[i]}\""); return 2; }
            }
            List<string> written;
            switch (args[0])
            {
                case "fallback": written = Fallback(content); break;
                case "frames": written = FrameGen.Run(content); break;
                case "heads": written = HeadGen.Run(Tables.Load(content), content); break;
                case "icons": written = IconGen.Run(Tables.Load(content), content); break;
                case "headatlas": written = HeadAtlasGen.Run(Tables.Load(content), content); break;
                case "effects": written = EffectGen.Run(content); break;
                case "scenery": written = SceneryGen.Run(content); break;
                case "logo": written = LogoGen.Run(content); break;
                case "cursors": written = CursorGen.Run(content); break;
                case "all":
                    // Loaded once and shared by the three generators that take tables.
                    var tables = Tables.Load(content);
                    // This list collects the keys of the later generators too, so Fallback must
                    // return a fresh, growable list.
                    written = Fallback(content);
                    written.AddRange(FrameGen.Run(content));
                    written.AddRange(HeadGen.Run(tables, content));
                    written.AddRange(IconGen.Run(tables, content));
                    written.AddRange(HeadAtlasGen.Run(tables, content));
                    written.AddRange(EffectGen.Run(content));
                    written.AddRange(SceneryGen.Run(content));
                    written.AddRange(LogoGen.Run(content));
                    written.AddRange(CursorGen.Run(content));
                    break;
                default:
                    Console.Error.WriteLine($"unknown generator \"{args[0]}\"");
                    return 2;
            }
            foreach (var key in written) Console.WriteLine("wrote " + key);
            Console.WriteLine($"{written.Count} pictures under {content}");
            return 0;
        }

        private static List<string> Fallback(string content)
        {
            var path = Path.Combine(content, "Images", "fallbackImage.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngWriter.Encode(64, 64, Checker(64, 8)));
            // The key uses a forward slash and no extension, unlike the path on disk.
            return new List<string> { "Images/fallbackImage" };
        }

        /// <summary>Magenta and dark-grey squares: plainly a missing picture.</summary>
        private static byte[] Checker(int size, int cell)
        {
            var px = new byte[size * size * 4];
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Four bytes per pixel, row by row: with size 64, x = 1, y = 2 gives (128 + 1) * 4
                // = 516.
                var i = (y * size + x) * 4;
                // Integer division gives the cell indexes, and an even sum is magenta. With cell
                // 8, pixel (9, 0) gives 1 + 0, so grey; (9, 8) gives 1 + 1, so magenta.
                var magenta = (x / cell + y / cell) % 2 == 0;
                px[i] = magenta ? (byte)255 : (byte)48;
                px[i + 1] = magenta ? (byte)0 : (byte)48;
                px[i + 2] = magenta ? (byte)255 : (byte)48;
                px[i + 3] = 255;
            }
            return px;
        }

        /// <summary>The repository's content folder: up from the working folder to the one holding Lanternfall.sln.</summary>
        private static string FindContentRoot()
        {
            // The nearest match wins, and Parent is null at the drive root, which ends the climb.
            for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Lanternfall.sln"))) return Path.Combine(dir.FullName, "content");
            // Without a solution file above, content is placed under the working folder; its
            // existence isn't checked here.
            return Path.Combine(Environment.CurrentDirectory, "content");
        }
    }
}
