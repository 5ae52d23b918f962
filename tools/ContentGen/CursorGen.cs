namespace ContentGen;

/// <summary>
/// The pointer pictures in three sizes (index 0, 1, 2 for short, ordinary and tall screens): "Cursor"
/// cream, "CursorDown" lantern gold while pressed, "CursorDrag" gold with a glow while a card is carried.
/// The tip, the hot spot, sits at pixel (2, 2) in every picture.
/// </summary>
internal static class CursorGen
{
    public static readonly int[] Sizes = { 24, 32, 64 };
    public const float Tip = 2;

    public static List<string> Run(string content)
    {
        var written = new List<string>();
        var looks = new (string Name, Rgba Fill, bool Glow)[]
        {
            ("Cursor", Rgba.Hex(0xF3E9D2), false),
            ("CursorDown", Rgba.Hex(0xF0C75E), false),
            ("CursorDrag", Rgba.Hex(0xF0C75E), true),
        };
        foreach (var (name, fill, glow) in looks)
        for (var i = 0; i < Sizes.Length; i++)
        {
            var n = Sizes[i];
            var s = (n - Tip - 2) / 1f;
            // An arrow: tip, left edge down, notch, tail, back up to the right wing.
            var arrow = Sd.Polygon((Tip, Tip), (Tip, Tip + 0.86f * s), (Tip + 0.24f * s, Tip + 0.66f * s),
                (Tip + 0.40f * s, Tip + 0.98f * s), (Tip + 0.54f * s, Tip + 0.92f * s),
                (Tip + 0.38f * s, Tip + 0.60f * s), (Tip + 0.64f * s, Tip + 0.60f * s));
            var canvas = new Canvas(n, n);
            var line = Math.Max(1.2f, n / 20f);
            if (glow) canvas.Fill(arrow.Grow(line * 2), Rgba.Hex(0xE08A2E).Alpha(0.6f), line * 3);
            canvas.Fill(arrow.Grow(line), Rgba.Hex(0x1A1410));
            canvas.Fill(arrow, fill);
            var key = $"Images/{name}_{i}";
            canvas.Save(Path.Combine(content, key + ".png"));
            written.Add(key);
        }
        return written;
    }
}
