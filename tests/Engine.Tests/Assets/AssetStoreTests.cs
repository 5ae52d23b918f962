/*
 * Checks how asset keys become paths under the content root and how textures, sprites, atlases,
 * audio, films and text load from there. A test first creates a TempContent, which points the
 * static ContentPaths.Root at a fresh folder, empties the AssetStore cache and records the log. It
 * then writes small generated files and calls the loaders. Failed loads are expected to return
 * null and leave a log entry instead of throwing, so the tests look at both the result and the
 * recorded messages.
 */
using System.Buffers.Binary;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class AssetStoreTests
{
    /// <summary>
    /// The key "a/../b" would still land inside the root and "a\b" climbs nowhere, yet both must be
    /// refused: the rule is about the characters and segments in the key, not only about where the
    /// path ends up.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("../secret")]
    [InlineData("a/../../secret")]
    [InlineData("a/../b")]
    [InlineData("a\\..\\..\\secret")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Refused_keys_never_resolve(string key)
    {
        using var c = new TempContent();
        Assert.Null(ContentPaths.Resolve("Images", key, ".png", out var refusal));
        Assert.False(string.IsNullOrEmpty(refusal));
    }

    /// <summary>
    /// The extension is appended and never replaces one in the key, so "Datas/Card.json" becomes
    /// "Datas/Card.json.png". An empty folder means the root itself, and a leading "./" disappears
    /// from the result.
    /// </summary>
    [Theory]
    [InlineData("Images", "hero", "Images/hero.png")]
    [InlineData("Audios", "Bgm/Song_01", "Audios/Bgm/Song_01.png")]
    [InlineData("", "Datas/Card.json", "Datas/Card.json.png")]
    [InlineData("Images", "./x", "Images/x.png")]
    public void Normal_keys_resolve_inside_the_root(string folder, string key, string expected)
    {
        using var c = new TempContent();
        var path = ContentPaths.Resolve(folder, key, ".png", out var refusal);
        Assert.Null(refusal);
        Assert.Equal(Path.Combine(c.Root, expected), path);
    }

    // Links inside the content folder may point within it, never out of it.
    [Theory]
    [InlineData("file-out", false)]
    [InlineData("folder-out", false)]
    [InlineData("file-in", true)]
    [InlineData("folder-in", true)]
    [InlineData("loop", false)]
    public void A_link_is_followed_and_refused_when_it_leads_out_of_the_root(string link, bool loads)
    {
        using var c = new TempContent();
        var picture = PngWriter.Encode(1, 1, new byte[4]);
        // The same valid picture lies outside and inside the root, so a null result can only come
        // from where the link leads, not from unreadable content.
        File.WriteAllBytes(Path.Combine(c.Base, "secret.png"), picture);
        Directory.CreateDirectory(Path.Combine(c.Base, "outside"));
        File.WriteAllBytes(Path.Combine(c.Base, "outside", "secret.png"), picture);
        c.Write("Other/inner.png", picture);
        // In the folder cases "Images" is itself the link, and creating a link fails if a
        // directory of that name already exists.
        if (!link.StartsWith("folder", StringComparison.Ordinal)) Directory.CreateDirectory(Path.Combine(c.Root, "Images"));
        switch (link)
        {
            case "file-out": File.CreateSymbolicLink(Path.Combine(c.Root, "Images", "secret.png"), Path.Combine(c.Base, "secret.png")); break;
            case "folder-out": Directory.CreateSymbolicLink(Path.Combine(c.Root, "Images"), Path.Combine(c.Base, "outside")); break;
            case "file-in": File.CreateSymbolicLink(Path.Combine(c.Root, "Images", "secret.png"), Path.Combine(c.Root, "Other", "inner.png")); break;
            case "folder-in":
                // The key stays "secret" in all cases, so the file needs that name to be found
                // through the linked folder.
                File.Move(Path.Combine(c.Root, "Other", "inner.png"), Path.Combine(c.Root, "Other", "secret.png"));
                Directory.CreateSymbolicLink(Path.Combine(c.Root, "Images"), Path.Combine(c.Root, "Other"));
                break;
            // The link points at itself, so following it never reaches a file; the loader must end
            // with null and an error instead of hanging or throwing.
            case "loop": File.CreateSymbolicLink(Path.Combine(c.Root, "Images", "secret.png"), Path.Combine(c.Root, "Images", "secret.png")); break;
        }
        Assert.Equal(loads, AssetStore.LoadTexture("Images", "secret", ".png") != null);
        if (!loads) Assert.Contains(c.Errors, e => e.Contains("\"secret\""));
    }

    [Fact]
    public void A_climbing_key_is_refused_with_an_error_naming_it_even_when_the_file_exists()
    {
        using var c = new TempContent();
        // The picture sits one level above the root, exactly where "../../secret" leads from
        // "Images" and "../secret.png" leads from the root. The nulls below therefore cannot be
        // explained by a missing file.
        File.WriteAllBytes(Path.Combine(c.Base, "secret.png"), PngWriter.Encode(1, 1, new byte[4]));
        Assert.Null(AssetStore.LoadTexture("Images", "../../secret", ".png"));
        Assert.Null(AssetStore.LoadSprite("Images", "/" + Path.Combine(c.Base, "secret")));
        Assert.Null(AssetStore.ReadText("../secret.png"));
        Assert.Null(AssetStore.LoadFilm(".."));
        // Errors is a lazy query over the log, so it is copied once before being counted and
        // indexed. The entries follow the order of the four calls above: index 0 is the texture
        // and index 2 the text.
        var errors = c.Errors.ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains("\"../../secret\"", errors[0]);
        Assert.Contains("\"../secret.png\"", errors[2]);
    }

    [Fact]
    public void Texture_size_comes_from_the_png_header_and_is_cached()
    {
        using var c = new TempContent();
        var path = c.WritePng("Images/hero.png", 3, 5);
        var t = AssetStore.LoadTexture("Images", "hero", ".png");
        Assert.NotNull(t);
        Assert.Equal((3, 5), (t.Width, t.Height));
        Assert.Equal(path, t.SourcePath);
        // Loading takes only the size from the file; no pixel data is held on the texture at this
        // point.
        Assert.Null(t.Pixels);
        Assert.Same(t, AssetStore.LoadTexture("Images", "hero", ".png"));
        // No extension is passed here, yet the sprite shares the cached texture, so both calls
        // must arrive at the same cache entry. Its rectangle covers the whole picture.
        var sprite = AssetStore.LoadSprite("Images", "hero");
        Assert.Same(t, sprite!.Texture);
        Assert.Equal((0f, 0f, 3f, 5f), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Empty(c.Logs);
    }

    /// <summary>
    /// The second case is the eight-byte PNG signature with nothing after it, so a check of the
    /// signature alone would not be enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData("not a picture at all, just text")]
    [InlineData("\u0089PNG\r\n\u001a\n")]
    public void A_file_that_is_not_a_png_gives_null_and_an_error(string content)
    {
        using var c = new TempContent();
        // Latin-1 writes U+0089 as the single byte 0x89, while UTF-8 would write two bytes and
        // spoil the signature.
        var path = c.Write("Images/fake.png", System.Text.Encoding.Latin1.GetBytes(content));
        Assert.Null(AssetStore.LoadTexture("Images", "fake", ".png"));
        Assert.Contains(c.Errors, e => e.Contains(path));
    }

    [Fact]
    public void A_png_with_a_broken_header_checksum_is_refused()
    {
        using var c = new TempContent();
        var bytes = PngWriter.Encode(2, 2, new byte[16]);
        // The signature takes 8 bytes, the chunk length and type 8 more and the width 4, so offset
        // 20 is the top byte of the big-endian height. Flipping its low bit turns 2 into 16777218.
        bytes[20] ^= 1; // a height byte, so the IHDR checksum no longer matches
        var path = c.Write("Images/bent.png", bytes);
        // The reader itself throws; LoadTexture has to turn that exception into null.
        Assert.Throws<InvalidDataException>(() => PngReader.ReadSize(path));
        Assert.Null(AssetStore.LoadTexture("Images", "bent", ".png"));
    }

    [Fact]
    public void A_missing_file_gives_null_with_a_warning_and_is_not_cached()
    {
        using var c = new TempContent();
        Assert.Null(AssetStore.LoadTexture("Images", "later", ".png"));
        Assert.Contains(c.Logs, l => l.Type == LogType.Warning && l.Message.Contains(Path.Combine(c.Root, "Images/later.png")));
        // The same key is asked for again once the file exists. Had the first miss been
        // remembered, the second load would still give null.
        c.WritePng("Images/later.png", 1, 1);
        Assert.NotNull(AssetStore.LoadTexture("Images", "later", ".png"));
    }

    [Fact]
    public void Atlas_sprites_are_found_by_name_with_y_from_the_top()
    {
        using var c = new TempContent();
        c.WritePng("SpriteAtlas/IconAtlas.png", 32, 16);
        // The picture is 32 wide and "big" spans 20 + 20 = 40, so it alone is dropped, leaving
        // "coin" and "dust" for the count of 2.
        c.Write("SpriteAtlas/IconAtlas.json",
            """{"sprites":[{"name":"coin","x":4,"y":2,"w":10,"h":12},{"name":"big","x":20,"y":0,"w":20,"h":10},{"name":"dust","x":0,"y":0,"w":1,"h":1}]}""");
        var atlas = AssetStore.LoadAtlas("SpriteAtlas", "IconAtlas");
        Assert.NotNull(atlas);
        var coin = atlas.GetSprite("coin")!;
        Assert.Equal((4f, 2f, 10f, 12f), (coin.X, coin.Y, coin.Width, coin.Height));
        Assert.Same(atlas.Texture, coin.Texture);
        Assert.Null(atlas.GetSprite("missing"));
        Assert.Null(atlas.GetSprite("big")); // wider than the picture: skipped with an error
        Assert.Single(c.Errors, e => e.Contains("\"big\""));
        Assert.Equal(2, atlas.Count);
        Assert.Same(atlas, AssetStore.LoadAtlas("SpriteAtlas", "IconAtlas"));
    }

    /// <summary>
    /// A "sprites" value that is no array, an entry without y, w and h, and broken JSON each cost
    /// the whole atlas, unlike a well-formed sprite that merely lies outside the picture.
    /// </summary>
    [Theory]
    [InlineData("{\"sprites\": 3}")]
    [InlineData("{\"sprites\":[{\"name\":\"a\",\"x\":0}]}")]
    [InlineData("{broken")]
    public void An_atlas_with_a_bad_description_is_null_with_an_error(string json)
    {
        using var c = new TempContent();
        c.WritePng("SpriteAtlas/BadAtlas.png", 8, 8);
        c.Write("SpriteAtlas/BadAtlas.json", json);
        Assert.Null(AssetStore.LoadAtlas("SpriteAtlas", "BadAtlas"));
        Assert.Single(c.Errors);
    }

    [Fact]
    public void Audio_needs_an_ogg_file_and_reads_a_vorbis_duration()
    {
        using var c = new TempContent();
        // The last granule is the total sample count: 110250 samples at 44100 a second give the
        // 2.5 s expected below.
        var path = c.Write("Audios/Sfx/click.ogg", Ogg(sampleRate: 44100, lastGranule: 44100 * 2 + 22050));
        var clip = AssetStore.LoadAudio("Sfx/click");
        Assert.NotNull(clip);
        Assert.Equal("Sfx/click", clip.Name);
        Assert.Equal(path, clip.Path);
        Assert.Equal(2.5f, clip.Duration!.Value, 3);

        // The name ends in .ogg but the content does not start as Ogg, so the loader has to judge
        // by content. Errors are counted before the missing file is tried, which keeps that load
        // out of the count.
        c.Write("Audios/Sfx/wav.ogg", "RIFF....WAVE");
        Assert.Null(AssetStore.LoadAudio("Sfx/wav"));
        Assert.Single(c.Errors);
        Assert.Null(AssetStore.LoadAudio("Sfx/none"));
    }

    [Fact]
    public void A_film_is_a_folder_of_png_frames_with_a_frame_rate()
    {
        using var c = new TempContent();
        // The frames are written out of order on purpose; the film must sort them by name, so
        // "000.png" comes first.
        foreach (var n in new[] { "002", "000", "001" }) c.WritePng($"Movies/intro/{n}.png", 4, 2);
        c.Write("Movies/intro/film.json", """{"frameRate": 10}""");
        var film = AssetStore.LoadFilm("intro");
        Assert.NotNull(film);
        Assert.Equal(3, film.Frames.Count);
        Assert.EndsWith("000.png", film.Frames[0].SourcePath);
        Assert.Equal((4, 2), (film.Width, film.Height));
        Assert.Equal(0.3f, film.Duration, 4);
        // At 10 frames a second, 0.25 s falls in frame 2. Without looping, 5 s holds the last
        // frame; with looping, 0.4 s is frame 4, which wraps to 4 - 3 = 1.
        Assert.Same(film.Frames[2], film.FrameAt(0.25, loop: false));
        Assert.Same(film.Frames[2], film.FrameAt(5, loop: false));
        Assert.Same(film.Frames[1], film.FrameAt(0.4, loop: true));
    }

    /// <summary>
    /// A missing film.json counts as a warning only. A zero rate, a description without "frameRate"
    /// and a folder without frames each log exactly one error.
    /// </summary>
    [Theory]
    [InlineData(null, true)]          // no film.json: missing, a warning
    [InlineData("{\"frameRate\": 0}", false)]
    [InlineData("{\"fps\": 10}", false)]
    [InlineData("{\"frameRate\": 10}", false, false)] // no frames
    public void A_film_without_a_valid_description_or_frames_is_null(string? info, bool warningOnly, bool withFrames = true)
    {
        using var c = new TempContent();
        if (withFrames) c.WritePng("Movies/bad/000.png", 1, 1);
        else Directory.CreateDirectory(Path.Combine(c.Root, "Movies/bad"));
        if (info != null) c.Write("Movies/bad/film.json", info);
        Assert.Null(AssetStore.LoadFilm("bad"));
        Assert.Equal(warningOnly ? 0 : 1, c.Errors.Count());
        Assert.NotEmpty(c.Logs);
    }

    [Fact]
    public void Text_resources_are_read_by_relative_path()
    {
        using var c = new TempContent();
        // The key carries its own extension here, and the non-ASCII character shows that the UTF-8
        // bytes come back unchanged.
        c.Write("Datas/CardInfoConfig.json", "[{\"key\":\"卡\"}]");
        Assert.Equal("[{\"key\":\"卡\"}]", AssetStore.ReadText("Datas/CardInfoConfig.json"));
        Assert.Null(AssetStore.ReadText("Datas/Missing.json"));
    }

    /// <summary>An Ogg file with a Vorbis identification page and a last page carrying the final granule position.</summary>
    private static byte[] Ogg(uint sampleRate, long lastGranule)
    {
        // Builds one page: a 27-byte header, a segment table with a single entry, then the
        // payload. That entry is one byte and 255 would mean a continued packet, so the payload
        // must stay under 255 bytes; the two used here have 30 and 20.
        static byte[] Page(long granule, byte[] payload)
        {
            var page = new byte[27 + 1 + payload.Length];
            "OggS"u8.CopyTo(page);
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            page[26] = 1;
            page[27] = (byte)payload.Length;
            payload.CopyTo(page, 28);
            return page;
        }
        // Vorbis identification packet: type 1, the word "vorbis", four version bytes left at
        // zero, the channel count at 11 and the little-endian sample rate at 12.
        var ident = new byte[30];
        ident[0] = 1;
        "vorbis"u8.CopyTo(ident.AsSpan(1));
        ident[11] = 2; // channels
        BinaryPrimitives.WriteUInt32LittleEndian(ident.AsSpan(12), sampleRate);
        // The first page is 58 bytes and 500 zero bytes follow, so the last page starts at 558. A
        // reader has to search for it and cannot just step from the first page to the next.
        return Page(0, ident).Concat(new byte[500]).Concat(Page(lastGranule, new byte[20])).ToArray();
    }
}
