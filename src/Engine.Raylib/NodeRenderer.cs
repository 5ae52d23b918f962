/*
 * Walks a world's canvases once per frame and turns images, particles and text into batched raylib
 * geometry. Render prepares the targets, the canvas list and the screen height, which the drawing
 * methods then read, so it has to run first. DrawNode carries the accumulated alpha down the tree,
 * while nested clip rectangles live on a stack. Geometry is built in node space with y up, passed
 * through the node's matrix and flipped to y down only when vertices are emitted. Textures are
 * uploaded on first use, cached on the texture object and released in Dispose.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using UIImage = Engine.UI.Image;

namespace Engine.Raylib;

/// <summary>
/// Draws the scene: root canvases by sorting order then scene order, each subtree depth first.
/// Canvases of the main camera go into a render texture that passes through the post effects to the
/// screen; the other canvases (the interface camera) are drawn on top, unfiltered.
/// </summary>
public sealed unsafe class NodeRenderer : IDisposable
{
    public const string MainCamera = "Main";
    /// <summary>
    /// Added after the node's matrix, so the outline keeps its thickness however the node is
    /// scaled.
    /// </summary>
    private const float OutlineOffset = 1.5f;

    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Textures whose BackendHandle was set here, failed ones included, so that Dispose can free
    /// and clear them.
    /// </summary>
    private readonly List<Texture> _uploaded = new();
    /// <summary>
    /// Clip rectangles in screen pixels, y down. Each is already cut to the one beneath it, so the
    /// top entry alone describes the current clip.
    /// </summary>
    private readonly Stack<(int X, int Y, int W, int H)> _scissors = new();
    private RenderTexture2D _targetA, _targetB;
    private int _width, _height;
    /// <summary>
    /// Height of the current frame, subtracted from to flip y. Render sets it before drawing
    /// starts.
    /// </summary>
    private float _screenHeight;

    public NodeRenderer(LoadedFont font) { Font = font; }

    public LoadedFont Font { get; }
    /// <summary>Passes over the main camera's picture, in order; disabled ones are skipped.</summary>
    public List<IPostEffect> PostEffects { get; } = new();

    /// <summary>Draws one frame of the world at the given render size; call between BeginDrawing and EndDrawing.</summary>
    public void Render(World world, int width, int height)
    {
        // A zero-sized render area, as a minimised window may report, has no valid render texture,
        // so the frame is skipped.
        if (width <= 0 || height <= 0) return;
        EnsureTargets(width, height);
        CanvasLayout.CollectTopCanvases(world, _canvases);
        _screenHeight = height;

        Rlgl.DisableBackfaceCulling(); // mirrored nodes (negative scale) must still show
        // Keep destination alpha at 1 so the render textures stay opaque where translucent things were drawn.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        // The custom mode uses the factors set just above, so they must come first. Alpha becomes
        // source + destination × (1 - source): 0.5 drawn over 1 gives 0.5 + 0.5 = 1.
        RL.BeginBlendMode(BlendMode.CustomSeparate);

        // The opaque black clear gives the target the alpha of 1 that the blend factors then
        // preserve.
        RL.BeginTextureMode(_targetA);
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        foreach (var canvas in _canvases)
            if (canvas.CameraName == MainCamera) DrawCanvas(canvas);
        RL.EndTextureMode();
        // Must come before the remaining canvases, because it covers the screen with the main
        // picture.
        Present();

        foreach (var canvas in _canvases)
            if (canvas.CameraName != MainCamera) DrawCanvas(canvas);
        // Batched vertices are drawn with the state in force when they are flushed, so pending
        // ones go out before the blend mode changes.
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
    }

    private void DrawCanvas(Canvas canvas)
    {
        // The inherited alpha starts at the parent, since DrawNode applies the canvas node's own
        // group; starting at the node itself would count that group twice.
        var node = canvas.Node;
        var alpha = node.Parent != null ? CanvasGroup.EffectiveAlpha(node.Parent) : 1f;
        DrawNode(node, alpha);
    }

    private void DrawNode(Node node, float alpha)
    {
        // Returning here drops the whole subtree, since children are reached only through this
        // method.
        if (!node.ActiveSelf) return;
        var group = node.GetComponent<CanvasGroup>();
        // A group of 0.5 below an inherited 0.5 gives 0.25; with IgnoreParentGroups it gives 0.5.
        // A disabled group leaves the inherited value unchanged.
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0) return;

        var components = node.Components;
        // Fetched only when the first drawable component turns up, so pure container nodes never
        // ask for their matrix.
        var matrix = default(Matrix4x4);
        var haveMatrix = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            if (!haveMatrix) { matrix = node.LocalToWorld; haveMatrix = true; }
            if (g is UIImage image) DrawImage(image, matrix, alpha);
            else if (g is Text text) DrawText(text, matrix, alpha);
        }
        // A second pass puts particles above the node's own images and text, whatever the
        // component order, yet still below its children.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Particles.ParticleEmitter { Enabled: true, IsDestroyed: false } emitter) continue;
            if (!haveMatrix) { matrix = node.LocalToWorld; haveMatrix = true; }
            DrawParticles(emitter, matrix, alpha);
        }

        // The clip starts after the node's own graphics are drawn, so it limits the children
        // alone. Later children are drawn over earlier ones.
        var masked = TryGetMaskRect(node, out var mask);
        if (masked) PushScissor(mask);
        for (var i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), alpha);
        if (masked) PopScissor();
    }

    /// <summary>When a node clips its children: the axis-aligned world rectangle to clip them to.</summary>
    private static bool TryGetMaskRect(Node node, out (float X, float Y, float W, float H) rect)
    {
        var mask = node.GetComponent<RectMask>();
        if (mask == null || !mask.Enabled)
        {
            rect = default;
            return false;
        }
        rect = mask.WorldRect;
        return true;
    }

    private void PushScissor((float X, float Y, float W, float H) r)
    {
        // Edges round outward so partly covered pixels stay visible. With a screen height of 600,
        // the rectangle (10.5, 100, 50, 40) becomes x 10 to 61 and y 460 to 500.
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(_screenHeight - (r.Y + r.H));
        var x1 = (int)MathF.Ceiling(r.X + r.W);
        var y1 = (int)MathF.Ceiling(_screenHeight - r.Y);
        // A nested mask can only narrow the clip: an outer range of 0 to 100 and an inner one of
        // 80 to 150 leave 80 to 100.
        if (_scissors.TryPeek(out var outer))
        {
            x0 = Math.Max(x0, outer.X); y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.W); y1 = Math.Min(y1, outer.Y + outer.H);
        }
        // Rectangles that don't overlap would give a negative size; clamping to zero hides the
        // content, and pushing it anyway keeps pushes and pops paired.
        var s = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissors.Push(s);
        RL.BeginScissorMode(s.Item1, s.Item2, s.Item3, s.Item4);
    }

    /// <summary>
    /// raylib holds one scissor rectangle and doesn't nest them, so the outer one has to be set
    /// again; scissoring ends only when the stack is empty.
    /// </summary>
    private void PopScissor()
    {
        _scissors.Pop();
        if (_scissors.TryPeek(out var outer)) RL.BeginScissorMode(outer.X, outer.Y, outer.W, outer.H);
        else RL.EndScissorMode();
    }

    // ----- images -----

    private void DrawImage(UIImage image, in Matrix4x4 m, float alpha)
    {
        var tint = ToRaylib(image.Color * image.TintColor, alpha);
        if (tint.A == 0) return;
        var (x, y, w, h) = image.Node.Rect;
        var sprite = image.Sprite;
        // The default texture is plain white, so without a sprite, or after a failed upload, the
        // rectangle shows as the flat tint.
        uint textureId = Rlgl.GetTextureIdDefault();
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1; // v0 is the top edge
        if (sprite != null && TryGetTexture(sprite.Texture, out var tex))
        {
            textureId = tex.Id;
            u0 = sprite.X / tex.Width;
            u1 = (sprite.X + sprite.Width) / tex.Width;
            v0 = sprite.Y / tex.Height;
            v1 = (sprite.Y + sprite.Height) / tex.Height;
            if (image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0 && w > 0 && h > 0)
            {
                // Shrinks the longer side and centres the result. A 50×50 sprite in a 200×100
                // rectangle is drawn 100 wide, with x moved right by 50.
                var aspect = sprite.Width / sprite.Height;
                if (w / h > aspect) { var nw = h * aspect; x += (w - nw) / 2; w = nw; }
                else { var nh = w / aspect; y += (h - nh) / 2; h = nh; }
            }
        }

        // Linear fills cut the rectangle and its texture range by the same share, so the picture
        // is cropped rather than squeezed. An amount of 1 or more draws the full quad.
        if (image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            var f = image.FillAmount;
            if (f <= 0) return;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    // With a width of 200 and an amount of 0.25, origin 0 keeps the left 50 units;
                    // any other origin moves x by 150 and keeps the right 50.
                    if (image.FillOrigin == 0) { w *= f; u1 = u0 + (u1 - u0) * f; }
                    else { x += w * (1 - f); w *= f; u0 = u1 - (u1 - u0) * f; }
                    break;
                case FillMethod.Vertical:
                    // v grows downward while y grows upward, so keeping the bottom part moves v0.
                    // For a range of 0 to 1 and an amount of 0.25, v0 becomes 0.75.
                    if (image.FillOrigin == 0) { h *= f; v0 = v1 + (v0 - v1) * f; }
                    else { y += h * (1 - f); h *= f; v1 = v0 + (v1 - v0) * f; }
                    break;
                case FillMethod.Radial360:
                    DrawRadial(m, textureId, tint, x, y, w, h, u0, v0, u1, v1, f, image.FillOrigin);
                    return;
            }
        }
        Quad(m, textureId, tint, x, y, w, h, u0, v0, u1, v1, Vector2.Zero);
    }

    /// <summary>Each live particle as a flat square of its size and colour, in the emitter node's space.</summary>
    private void DrawParticles(Particles.ParticleEmitter emitter, in Matrix4x4 m, float alpha)
    {
        var particles = emitter.Particles;
        var texture = Rlgl.GetTextureIdDefault();
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var tint = ToRaylib(p.Color, alpha);
            if (tint.A == 0) continue;
            // The particle's position is the centre of its square, whereas Quad takes the
            // lower-left corner.
            var half = p.Size / 2;
            Quad(m, texture, tint, p.Position.X - half, p.Position.Y - half, p.Size, p.Size, 0, 0, 1, 1, Vector2.Zero);
        }
    }

    /// <summary>Clockwise fan from the centre, starting at the origin side (0 bottom, 1 right, 2 top, 3 left).</summary>
    private void DrawRadial(in Matrix4x4 m, uint textureId, RColor tint, float x, float y, float w, float h,
        float u0, float v0, float u1, float v1, float fill, int origin)
    {
        const int FullSegments = 72;
        // A full turn would use 72 steps of 5 degrees. Half a turn takes 36, and the smallest fill
        // still gets one triangle.
        var segments = Math.Max(1, (int)MathF.Ceiling(FullSegments * fill));
        // Angles are in y-up space, so -π/2 points down; an origin outside 1 to 3 starts at the
        // bottom.
        var start = origin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        var sweep = -fill * 2 * MathF.PI; // clockwise in y-up space
        var cx = x + w / 2;
        var cy = y + h / 2;
        // Finds where a ray from the centre leaves the rectangle, taking the nearer of the
        // vertical and horizontal sides. For 100×50 at angle 0 the distance is 50. A direction
        // component near zero can't reach its side, so it counts as infinitely far instead of
        // dividing by zero.
        Vector2 Edge(float a)
        {
            var dx = MathF.Cos(a);
            var dy = MathF.Sin(a);
            var t = MathF.Min(MathF.Abs(dx) > 1e-6f ? w / 2 / MathF.Abs(dx) : float.MaxValue,
                              MathF.Abs(dy) > 1e-6f ? h / 2 / MathF.Abs(dy) : float.MaxValue);
            return new Vector2(cx + dx * t, cy + dy * t);
        }
        Rlgl.SetTexture(textureId);
        var prev = Edge(start);
        for (var i = 1; i <= segments; i++)
        {
            var next = Edge(start + sweep * i / segments);
            // Flushes beforehand if three more vertices wouldn't fit, so a triangle is never split
            // between batches.
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Vertex(m, new Vector2(cx, cy));
            Vertex(m, prev);
            Vertex(m, next);
            Rlgl.End();
            prev = next;
        }
        Rlgl.SetTexture(0);

        void Vertex(in Matrix4x4 mm, Vector2 local)
        {
            // Texture coordinates follow from the position inside the rectangle, the bottom
            // mapping to v1 and the top to v0. A zero width or height skips the division.
            var u = w > 0 ? u0 + (u1 - u0) * (local.X - x) / w : u0;
            var v = h > 0 ? v1 + (v0 - v1) * (local.Y - y) / h : v1;
            var p = Vector2.Transform(local, mm);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
        }
    }

    /// <summary>A textured quad over the local rectangle (x, y lower-left), through the node's matrix.</summary>
    private void Quad(in Matrix4x4 m, uint textureId, RColor tint, float x, float y, float w, float h,
        float u0, float v0, float u1, float v1, Vector2 screenOffset)
    {
        // Each corner is transformed on its own, so rotation and mirroring carry through. The
        // offset is added afterwards and isn't scaled or rotated by the node.
        var ll = Vector2.Transform(new Vector2(x, y), m) + screenOffset;
        var ul = Vector2.Transform(new Vector2(x, y + h), m) + screenOffset;
        var ur = Vector2.Transform(new Vector2(x + w, y + h), m) + screenOffset;
        var lr = Vector2.Transform(new Vector2(x + w, y), m) + screenOffset;
        var sh = _screenHeight;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // The upper corners take v0 and the lower ones v1, matching texture rows that run from the
        // top down.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(ul.X, sh - ul.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(ll.X, sh - ll.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(lr.X, sh - lr.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(ur.X, sh - ur.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Upload state kept in Texture.BackendHandle. Being a class, it can be attached first and
    /// filled in by Upload afterwards.
    /// </summary>
    private sealed class GpuTexture
    {
        public Texture2D Texture;
        /// <summary>
        /// Remembers a failed load, so later frames neither retry it nor repeat the warning.
        /// </summary>
        public bool Failed;
    }

    /// <summary>A pointer picture at its own pixel size, its hot spot (from the picture's top-left) on the pointer; screen coordinates, y down.</summary>
    public void DrawCursor(Texture picture, Vector2 pointer, Vector2 hotSpot)
    {
        if (!TryGetTexture(picture, out var texture)) return;
        // Rounding to whole pixels keeps the bilinear filter from blurring the picture: a pointer
        // at 100.4 with a hot spot of 3 draws at 97.
        RL.DrawTextureV(texture, new Vector2(MathF.Round(pointer.X - hotSpot.X), MathF.Round(pointer.Y - hotSpot.Y)), RColor.White);
    }

    private bool TryGetTexture(Texture texture, out Texture2D result)
    {
        // A missing handle triggers the upload; afterwards the stored outcome is reused, so later
        // changes to Pixels or SourcePath aren't picked up while the handle stays.
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.BackendHandle = gpu;
            _uploaded.Add(texture);
            Upload(texture, gpu);
        }
        result = gpu.Texture;
        return !gpu.Failed;
    }

    private static void Upload(Texture texture, GpuTexture gpu)
    {
        // Pixels in memory win over the file path, and are read as four bytes per pixel. The array
        // is pinned only for the call, which copies it to the GPU.
        if (texture.Pixels != null)
        {
            fixed (byte* p = texture.Pixels)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.Texture = RL.LoadTextureFromImage(img);
            }
        }
        else if (texture.SourcePath != null && File.Exists(texture.SourcePath))
            gpu.Texture = RL.LoadTexture(texture.SourcePath);
        // An id of 0 covers a texture with no source, a missing file and a failed load alike.
        if (gpu.Texture.Id == 0)
        {
            gpu.Failed = true;
            Log.Warning($"Texture '{texture.Name}' could not be loaded ({texture.SourcePath ?? "no pixels"}); drawn as a flat colour.");
            return;
        }
        RL.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
    }

    // ----- text -----

    /// <summary>The caret blinks this many times a second while its field has the focus.</summary>
    public const float CaretBlinkRate = 1.6f;

    /// <summary>Seconds that pace the caret's blink; tests pin it.</summary>
    public Func<double> CaretClock { get; set; } = RL.GetTime;

    private void DrawText(Text text, in Matrix4x4 m, float alpha)
    {
        if (text.FontSize <= 0) return;
        var field = FocusedFieldOf(text);
        // An empty text has no layout, but a focused field must still show its caret.
        if (string.IsNullOrEmpty(text.Content))
        {
            if (field != null) DrawCaret(text, null, m, alpha);
            return;
        }
        var layout = TextLayout.ForDrawing(text);
        if (layout.Glyphs.Count > 0)
        {
            // The outline goes first so that the normal glyphs cover its middle.
            if (text.Outline) DrawGlyphs(text, layout, m, alpha, true);
            DrawGlyphs(text, layout, m, alpha, false);
        }
        if (field != null) DrawCaret(text, layout, m, alpha);
    }

    /// <summary>The focused input field that shows this text, if any.</summary>
    private static InputField? FocusedFieldOf(Text text)
    {
        // The nearest ancestor with an input field decides, and the search stops there. Another
        // text below the same field therefore gets no caret.
        for (var n = text.Node.Parent; n != null; n = n.Parent)
        {
            var field = n.GetComponent<InputField>();
            if (field != null) return field.IsFocused && field.TextComponent == text ? field : null;
        }
        return null;
    }

    /// <summary>A bar after the last character, drawn half of each blink.</summary>
    private void DrawCaret(Text text, TextLayout.Result? layout, in Matrix4x4 m, float alpha)
    {
        // Time is counted in half blinks, 3.2 a second, and odd ones are hidden: at 0.4 s the
        // count is 1 and the bar is off, at 0.7 s it is 2 and the bar is on.
        if ((int)(CaretClock() * CaretBlinkRate * 2) % 2 == 1) return;
        var (rx, ry, rw, rh) = text.Node.Rect;
        // Without a layout, the caret is placed as if the text were one empty line.
        var lineHeight = layout?.LineHeight ?? text.FontSize * TextLayout.LineHeightFactor * text.LineSpacing;
        var lines = layout == null ? 1 : Math.Max(1, layout.LineWidths.Count);
        var height = layout?.Height ?? lineHeight;
        // The alignment's number holds row × 3 + column, so 5 splits into row 1 and column 2:
        // middle right.
        var anchor = (int)text.Alignment;
        var vAlign = anchor / 3;
        var hAlign = anchor % 3;
        var lastWidth = 0f;
        if (layout is { Glyphs.Count: > 0 })
        {
            // Glyph positions are relative to the start of their line, so this is the distance
            // from there to the end of the last glyph.
            var last = layout.Glyphs[^1];
            lastWidth = last.X + last.Advance;
        }
        var lineWidth = layout?.LineWidths.Count > 0 ? layout.LineWidths[^1] : 0;
        // The row decides how much of the spare height goes above the text. For a rectangle from 0
        // to 100 and text 40 high, the top lies at 100, 70 or 40.
        var top = ry + rh - vAlign * (rh - height) / 2;
        var x = rx + hAlign * (rw - lineWidth) / 2 + lastWidth + 2;
        var barHeight = text.FontSize * 1.1f;
        // Lower edge of a bar centred on the last line. With top 100, two lines of 30 and a bar of
        // 22, y is 44; the line spans 40 to 70 and the bar 44 to 66.
        var y = top - (lines - 1) * lineHeight - (lineHeight + barHeight) / 2;
        var tint = ToRaylib(text.Color, alpha);
        Quad(m, Rlgl.GetTextureIdDefault(), tint, x, y, Math.Max(2, text.FontSize / 12), barHeight, 0, 0, 1, 1, Vector2.Zero);
    }

    private void DrawGlyphs(Text text, TextLayout.Result layout, in Matrix4x4 m, float alpha, bool outline)
    {
        var font = Font;
        // Glyph indices in a layout are valid only for the font it was built with; with another
        // font they would pick the wrong pictures from the atlas.
        if (layout.Font != font) return;
        var (rx, ry, rw, rh) = text.Node.Rect;
        var anchor = (int)text.Alignment;
        var vAlign = anchor / 3; // 0 upper, 1 middle, 2 lower
        var hAlign = anchor % 3; // 0 left, 1 centre, 2 right
        var top = ry + rh - vAlign * (rh - layout.Height) / 2;
        var scale = layout.Scale;
        var pad = font.Font.GlyphPadding;
        var texW = (float)font.Font.Texture.Width;
        var texH = (float)font.Font.Texture.Height;
        var textureId = font.Font.Texture.Id;
        // Centres a band as high as the font size within the line: a 30-high line at size 24
        // leaves 3 above and below.
        var lineInset = (layout.LineHeight - text.FontSize) / 2;
        var maxVisible = text.MaxVisibleCharacters;
        var charAlpha = text.CharacterAlpha;

        foreach (var g in layout.Glyphs)
        {
            // A negative limit shows everything and 0 shows nothing. Stopping at the first hidden
            // glyph relies on the layout listing glyphs in character order.
            if (maxVisible >= 0 && g.CharIndex >= maxVisible) break;
            if (g.IsSpace || g.Glyph < 0) continue;
            var a = alpha;
            // Characters past the end of the array keep the text's plain alpha.
            if (charAlpha != null && g.CharIndex < charAlpha.Length) a *= Math.Clamp(charAlpha[g.CharIndex], 0, 1);
            var color = g.RunColor ?? text.Color;
            // The outline is black for coloured runs too; only the run's alpha carries over, so it
            // fades with the text.
            if (outline) color = new Color(0, 0, 0, color.A * 0.85f);
            var tint = ToRaylib(color, a);
            if (tint.A == 0) continue;

            var info = font.Glyph(g.Glyph);
            var rec = font.Rec(g.Glyph);
            var lineX = rx + hAlign * (rw - layout.LineWidths[g.Line]) / 2;
            var lineTop = top - g.Line * layout.LineHeight - lineInset;
            // Font metrics are in base-size pixels and are scaled to the text size. The quad grows
            // by the padding on each side: offset 2, padding 4, scale 0.5 and width 20 start it 1
            // unit left and make it 14 wide.
            var qx = lineX + g.X + (info.OffsetX - pad) * scale;
            var qTop = lineTop - (info.OffsetY - pad) * scale;
            var qw = (rec.Width + 2 * pad) * scale;
            var qh = (rec.Height + 2 * pad) * scale;
            // The atlas area is widened by the same padding as the quad, otherwise the glyph would
            // be stretched.
            var u0 = (rec.X - pad) / texW;
            var v0 = (rec.Y - pad) / texH;
            var u1 = (rec.X + rec.Width + pad) / texW;
            var v1 = (rec.Y + rec.Height + pad) / texH;
            if (outline)
            {
                // Four copies shifted along the diagonals form the outline. The y argument is the
                // lower edge, hence qTop - qh.
                Quad(m, textureId, tint, qx, qTop - qh, qw, qh, u0, v0, u1, v1, new Vector2(-OutlineOffset, -OutlineOffset));
                Quad(m, textureId, tint, qx, qTop - qh, qw, qh, u0, v0, u1, v1, new Vector2(OutlineOffset, -OutlineOffset));
                Quad(m, textureId, tint, qx, qTop - qh, qw, qh, u0, v0, u1, v1, new Vector2(-OutlineOffset, OutlineOffset));
                Quad(m, textureId, tint, qx, qTop - qh, qw, qh, u0, v0, u1, v1, new Vector2(OutlineOffset, OutlineOffset));
            }
            else Quad(m, textureId, tint, qx, qTop - qh, qw, qh, u0, v0, u1, v1, Vector2.Zero);
        }
    }

    // ----- targets and post effects -----

    private void EnsureTargets(int width, int height)
    {
        // Targets are kept while the size stays the same; an id of 0 means none exist yet or they
        // were unloaded.
        if (width == _width && height == _height && _targetA.Id != 0) return;
        UnloadTargets();
        _targetA = RL.LoadRenderTexture(width, height);
        _targetB = RL.LoadRenderTexture(width, height);
        _width = width;
        _height = height;
    }

    private void UnloadTargets()
    {
        if (_targetA.Id != 0) RL.UnloadRenderTexture(_targetA);
        if (_targetB.Id != 0) RL.UnloadRenderTexture(_targetB);
        // Clearing the handles makes a second call harmless and tells EnsureTargets to create new
        // targets.
        _targetA = default;
        _targetB = default;
    }

    /// <summary>Draws the main picture to the screen through the enabled post effects, ping-ponging two targets.</summary>
    private void Present()
    {
        // The enabled effects are counted first so that the loop can recognise the last one, which
        // draws to the screen instead of a target.
        var count = 0;
        foreach (var e in PostEffects) if (e.Enabled) count++;
        var source = _targetA;
        var target = _targetB;
        // Render textures are stored bottom row first, so a negative source height turns the
        // picture upright on each pass.
        var flipped = new Rectangle(0, 0, _width, -_height);
        var full = new Rectangle(0, 0, _width, _height);
        var white = new RColor(255, 255, 255, 255);
        var time = (float)RL.GetTime();
        var done = 0;
        foreach (var effect in PostEffects)
        {
            if (!effect.Enabled) continue;
            // Three enabled effects run A to B, B to A, then A to the screen; a single one goes
            // straight from A to the screen.
            var last = ++done == count;
            if (!last)
            {
                RL.BeginTextureMode(target);
                RL.ClearBackground(new RColor(0, 0, 0, 255));
            }
            RL.BeginShaderMode(effect.Shader);
            effect.SetUniforms(effect.Shader, time);
            RL.DrawTexturePro(source.Texture, flipped, full, Vector2.Zero, 0, white);
            RL.EndShaderMode();
            if (!last)
            {
                RL.EndTextureMode();
                (source, target) = (target, source);
            }
        }
        if (count == 0) RL.DrawTexturePro(source.Texture, flipped, full, Vector2.Zero, 0, white);
    }

    /// <summary>
    /// The extra alpha scales opacity alone. Clamping before the cast keeps bright values from
    /// wrapping: 1.2 gives 306, which becomes 255.
    /// </summary>
    private static RColor ToRaylib(Color c, float alpha) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * alpha * 255), 0, 255));

    /// <summary>
    /// Needs the graphics context, so call it before the window closes. The font passed to the
    /// constructor isn't released here.
    /// </summary>
    public void Dispose()
    {
        UnloadTargets();
        foreach (var t in _uploaded)
        {
            if (t.BackendHandle is GpuTexture { Failed: false } gpu) RL.UnloadTexture(gpu.Texture);
            // With the handle cleared, a texture drawn again later is uploaded afresh instead of
            // using a freed id.
            t.BackendHandle = null;
        }
        _uploaded.Clear();
    }
}
