namespace ContentGen;

/// <summary>The colours of one card type: the border and band, a light trim and the dark face.</summary>
internal sealed record Palette(Rgba Base, Rgba Light, Rgba Dark)
{
    public static Palette Of(CardKind kind) => kind switch
    {
        CardKind.Rolo => new(Rgba.Hex(0x9A4A32), Rgba.Hex(0xE3A778), Rgba.Hex(0x3A1A12)),
        CardKind.Skill => new(Rgba.Hex(0x2F66B0), Rgba.Hex(0x9CCBFF), Rgba.Hex(0x121F3C)),
        CardKind.Place => new(Rgba.Hex(0x5E7566), Rgba.Hex(0xBCD2BE), Rgba.Hex(0x1F2B25)),
        CardKind.Fear => new(Rgba.Hex(0x36204E), Rgba.Hex(0xA980D8), Rgba.Hex(0x0C0712)),
        _ => new(Rgba.Hex(0xC98A22), Rgba.Hex(0xFFD98A), Rgba.Hex(0x4A300A)),
    };

    public static readonly Rgba Gold = Rgba.Hex(0xF0C75E);
    public static readonly Rgba Steel = Rgba.Hex(0xB9C4CF);
}
