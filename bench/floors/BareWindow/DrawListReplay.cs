/*
 * Replays one saved draw list in two phases, so the timed loop does no parsing or layout. Run
 * reads the JSON, opens the window, loads pictures and the circle texture, then has Plan translate
 * the commands in order into a flat list of Step objects in render-texture pixels. Play then hands
 * those steps to Raylib on drawn frames. Order matters: textures and fonts need the open window,
 * and steps hold their ids, so Run frees them after the last frame. The font dictionary belongs to
 * Run but is filled by Plan.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

/// <summary>
/// A frame's draw list, as the game dumps it with --dump-draw-list, drawn every frame with bare Raylib
/// calls: the calls the game's window makes for it, into a render texture of the same size with the
/// same blend mode, at the game's frame cap. Pictures and fonts are loaded once and every glyph, quad
/// and vertex worked out once, so a frame costs the drawing and nothing else.
/// Usage: BareWindow replay FILE &lt;frames|0&gt; &lt;seconds&gt; [draws-per-second [PNG]]; at rate 0 every
/// frame is drawn, with one the draws keep to that rate on average and the frames between only poll and
/// wait, as the game's do. The PNG gets the last frame at the window's size, to check the replay against
/// the game's screenshot. "replay-direct" draws the same list straight into the window's back buffer, as a
/// plain program would, with no render texture to blit.
/// </summary>
internal static unsafe class DrawListReplay
{
    /// <summary>
    /// Play switches on these. Clip commands become Scissor with the final rectangle already worked
    /// out, so playback keeps no clip stack.
    /// </summary>
    private enum Op { Rect, Texture, Quads, Glyphs, Vertices, Scissor, EndScissor }

    // One step in render-texture pixels, ready to hand to Raylib.
    private sealed class Step
    {
        /// <summary>
        /// Which of the fields below count depends on this; the rest stay at their defaults.
        /// </summary>
        public Op Op;
        /// <summary>
        /// For Texture steps, X and Y of Rect hold the centre of the picture, not its corner; for
        /// Rect and Scissor steps they are the top left.
        /// </summary>
        public Rectangle Rect, Source;
        public Color Color;
        public float Rotation;
        /// <summary>
        /// Pivot for turned Quads and Glyphs. Their coordinates are then relative to this point,
        /// and absolute when Rotation is 0.
        /// </summary>
        public Vector2 Centre;
        public Texture2D Texture;
        public uint TextureId;
        /// <summary>
        /// Parallel arrays for Glyphs: entry i of one belongs to entry i of the other.
        /// </summary>
        public Rectangle[] Sources = [], Dests = [];
        // Quads: u, v, x, y per corner. Vertices: x, y, u, v per vertex, with a colour each.
        public float[] Points = [];
        public byte[] Colors = [];
        /// <summary>
        /// Vertices that must stay in one batch: 3 for loose triangles, 9 for one segment of a fan
        /// with its soft edge.
        /// </summary>
        public int Group;
    }

    /// <summary>
    /// One font of the list. The glyph index is a position in Codepoints, and the same index is
    /// used for the advances and for the loaded font's rectangles, so that order must not change.
    /// </summary>
    private sealed class Face
    {
        public required byte[] Ttf;
        public required int[] Codepoints;
        /// <summary>
        /// Indexed by codepoint, giving the glyph index, or -1 where the face has none.
        /// </summary>
        public required short[] GlyphOf;
        public required int Fallback;
        /// <summary>
        /// First index is the position in the plan's base sizes, second is the glyph. Values are in
        /// pixels at that base size.
        /// </summary>
        public required int[][] Advances;
    }

    // GL blend factors: colour blends as usual, alpha accumulates so the frame stays opaque.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int GlTriangles = 4, GlQuads = 7;
    // The window's glyph raster sizes and its soft-edge circle, as the game makes them.
    private const int SmallestRaster = 4, LargestRaster = 128;
    /// <summary>
    /// The margin leaves clear texels around the disc for filtering and smaller mipmaps to blend
    /// into. The radius comes to 256 / 2 - 8 = 120 texels, and AddRect uses the ratio 8 / 120 to
    /// line quads up with the rim.
    /// </summary>
    private const int CircleSize = 256, CircleMargin = 8;
    private const float CircleRadius = CircleSize / 2f - CircleMargin;

    // glibc's mallopt parameter for the free memory kept at the top of the C heap.
    private const int TrimThreshold = -1;

    /// <summary>
    /// Bound on first call, so the Linux check in Run keeps other systems from looking for libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>
    /// Owns the window and the GPU resources. The loop ends on SIGTERM, on window close, or at the
    /// frame or time limit, whichever comes first; a limit of 0 means no limit.
    /// </summary>
    public static void Run(string[] args, bool direct = false)
    {
        // As the game's window does: without it the software renderer's per-frame memory goes back to
        // the system and is faulted in again every frame, or not, depending on what was freed before.
        if (OperatingSystem.IsLinux()) MallOpt(TrimThreshold, 16 << 20);
        // Made absolute so that the directory taken from it below is a full path, against which
        // picture and font names are resolved.
        var file = Path.GetFullPath(args[0]);
        var maxFrames = int.Parse(args[1], CultureInfo.InvariantCulture);
        var seconds = double.Parse(args[2], CultureInfo.InvariantCulture);
        var rate = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        var shot = args.Length > 4 ? args[4] : null;
        var stop = false;
        // Cancelling the default action keeps the process alive, so the loop can notice the flag,
        // release its resources and print the closing line.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });

        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = doc.RootElement;
        if (root.GetProperty("format").GetInt32() != 1) throw new InvalidDataException($"{file}: unknown draw-list format");
        var dir = Path.GetDirectoryName(file)!;
        var window = Floats(root.GetProperty("window"));
        var target = Floats(root.GetProperty("target"));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags take effect when the window is created, so they are set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow((int)window[0], (int)window[1], "floor");
        Raylib.SetTargetFPS(60);
        // Loading textures needs the graphics context that InitWindow creates, so this and the
        // loads below cannot move above it.
        var render = Raylib.LoadRenderTexture((int)target[0], (int)target[1]);
        Raylib.SetTextureFilter(render.Texture, TextureFilter.Bilinear);
        var textures = root.GetProperty("textures").EnumerateArray().Select(t =>
        {
            var texture = Raylib.LoadTexture(Path.Combine(dir, t.GetProperty("file").GetString()!));
            if (t.GetProperty("mipmaps").GetBoolean())
            {
                // The mipmaps have to exist before the trilinear filter is chosen, since that
                // filter blends between them.
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }).ToArray();
        var circle = Circle();
        var fonts = new Dictionary<(int Face, int Size), Font>();
        // Needs the textures in place, because steps copy their handles. It also rasterises the
        // fonts, which keeps that cost out of the timed loop.
        var steps = new Plan(root, dir, textures, circle, fonts).Steps;
        var clear = ColorOf(root.GetProperty("clear"));

        var clock = Stopwatch.StartNew();
        int frames = 0, drawn = 0;
        var last = 0.0;
        var nextDraw = 0.0;
        while (!stop && !Raylib.WindowShouldClose())
        {
            var at = clock.Elapsed.TotalSeconds;
            // At rate 10 the due times are 0.1 s apart: a draw at 0.35 that was due at 0.3 sets
            // the next to 0.4, not 0.45. After a stall until 5.0 the second term gives 4.9, so
            // about one period is caught up instead of a burst of missed draws.
            if (rate <= 0 || at >= nextDraw)
            {
                // On a schedule, not a gap after the last: waking on 60 Hz ticks would otherwise round the rate down.
                nextDraw = Math.Max(nextDraw + 1 / Math.Max(rate, 1e-3), at - 1 / Math.Max(rate, 1e-3));
                if (direct)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(clear);
                    // Steps are in render-texture pixels, so drawing to the window needs a scale:
                    // a 540-pixel back buffer for a 1080-pixel target gives 0.5. The width ratio
                    // serves both axes.
                    var k = Raylib.GetRenderWidth() / target[0];
                    Rlgl.PushMatrix();
                    if (k != 1) Rlgl.Scalef(k, k, 1);
                    Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                    Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                    foreach (var s in steps) Play(s);
                    Raylib.EndBlendMode();
                    Rlgl.PopMatrix();
                    Raylib.EndDrawing();
                }
                else
                {
                    Raylib.BeginTextureMode(render);
                    Raylib.ClearBackground(clear);
                    // BeginBlendMode applies the factors stored here, so they come first. With
                    // alpha factor one, a half-transparent shape over an opaque frame gives 0.5 +
                    // 1 × 0.5 = 1; the usual source-alpha factor would give 0.25 + 0.5 = 0.75 and
                    // leave the texture see-through when it is blitted.
                    Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                    Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                    foreach (var s in steps) Play(s);
                    Raylib.EndBlendMode();
                    Raylib.EndTextureMode();

                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    // OpenGL render textures are stored bottom row first, so the negative source
                    // height turns the picture upright.
                    Raylib.DrawTexturePro(render.Texture, new Rectangle(0, 0, render.Texture.Width, -render.Texture.Height),
                        new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
                    Raylib.EndDrawing();
                }
                drawn++;
            }
            else
            {
                // EndDrawing normally polls input and holds the frame cap. A skipped frame does
                // not reach it, so both are done by hand, or the window would stop reacting and
                // the loop would spin.
                Raylib.PollInputEvents();
                var wait = 1.0 / 60 - (clock.Elapsed.TotalSeconds - last);
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            // Taken after the draw or sleep, so the next idle frame subtracts just the time spent
            // since this frame ended.
            last = clock.Elapsed.TotalSeconds;
            frames++;
            if (frames == 1) Console.WriteLine("First frame shown");
            if (maxFrames > 0 && frames >= maxFrames) break;
            if (seconds > 0 && clock.Elapsed.TotalSeconds >= seconds) break;
        }
        // Reads the picture back from the GPU, so it must run before the render texture and the
        // window go. The factor is target width over window width, such as 2 for 1080 over 540.
        if (shot is not null) Save(render.Texture, (int)(target[0] / window[0]), shot);
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(circle);
        Raylib.UnloadRenderTexture(render);
        Raylib.CloseWindow();
        Console.WriteLine($"Stopped after {frames} frames, {drawn} drawn ({root.GetProperty("commands").GetArrayLength()} commands each)");
    }

    /// <summary>
    /// Submits one step. Steps must run in list order, since later ones paint over earlier ones and
    /// scissor changes affect what follows.
    /// </summary>
    private static void Play(Step s)
    {
        // Texture steps are left out because DrawTexturePro takes their rotation itself; turning
        // the matrix too would rotate them twice.
        var turned = s.Rotation != 0 && s.Op is Op.Quads or Op.Glyphs;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(s.Centre.X, s.Centre.Y, 0);
            Rlgl.Rotatef(s.Rotation, 0, 0, 1);
        }
        switch (s.Op)
        {
            case Op.Rect:
                Raylib.DrawRectangleRec(s.Rect, s.Color);
                break;
            case Op.Texture:
                Raylib.DrawTexturePro(s.Texture, s.Source, s.Rect, new Vector2(s.Rect.Width / 2, s.Rect.Height / 2), s.Rotation, s.Color);
                break;
            case Op.Quads:
                // AddRect makes at most nine quads of four corners, so 36 vertices is the largest
                // step. Making room before Begin keeps the shape within one batch; a tenth quad
                // would need a higher number here.
                Rlgl.CheckRenderBatchLimit(36);
                Rlgl.SetTexture(s.TextureId);
                Rlgl.Begin(GlQuads);
                Rlgl.Color4ub(s.Color.R, s.Color.G, s.Color.B, s.Color.A);
                for (var i = 0; i < s.Points.Length; i += 4)
                {
                    Rlgl.TexCoord2f(s.Points[i], s.Points[i + 1]);
                    Rlgl.Vertex2f(s.Points[i + 2], s.Points[i + 3]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            case Op.Glyphs:
                for (var i = 0; i < s.Dests.Length; i++) Raylib.DrawTexturePro(s.Texture, s.Sources[i], s.Dests[i], Vector2.Zero, 0, s.Color);
                break;
            case Op.Vertices:
                // Triangles from the list may wind either way, and culling would drop those that
                // face backwards.
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin(GlTriangles);
                Rlgl.SetTexture(s.TextureId);
                var count = s.Colors.Length / 4;
                for (var v = 0; v < count; v++)
                {
                    // Checked at group boundaries, so a flush cannot split a triangle or a fan
                    // segment. True means the batch was drawn, and the mode and texture are then
                    // set again for the new one.
                    if (v % s.Group == 0 && Rlgl.CheckRenderBatchLimit(s.Group))
                    {
                        Rlgl.Begin(GlTriangles);
                        Rlgl.SetTexture(s.TextureId);
                    }
                    Rlgl.Color4ub(s.Colors[v * 4], s.Colors[v * 4 + 1], s.Colors[v * 4 + 2], s.Colors[v * 4 + 3]);
                    Rlgl.TexCoord2f(s.Points[v * 4 + 2], s.Points[v * 4 + 3]);
                    Rlgl.Vertex2f(s.Points[v * 4], s.Points[v * 4 + 1]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                // Rlgl defers drawing, and culling applies when the batch is sent. Without this
                // flush the triangles would be drawn after culling is back on.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                break;
            case Op.Scissor:
                Raylib.BeginScissorMode((int)s.Rect.X, (int)s.Rect.Y, (int)s.Rect.Width, (int)s.Rect.Height);
                break;
            case Op.EndScissor:
                Raylib.EndScissorMode();
                break;
        }
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>The commands turned into steps once, the way the game's window draws each.</summary>
    private sealed class Plan
    {
        public readonly List<Step> Steps = new();
        private readonly float _scale, _layoutScale, _lineSpacing;
        private readonly int[] _baseSizes;
        private readonly Face[] _faces;
        private readonly Texture2D[] _textures;
        private readonly Texture2D _circle;
        private readonly Dictionary<(int Face, int Size), Font> _fonts;
        /// <summary>
        /// Clips in force, innermost on top, each already cut to the one around it, so the top
        /// alone is the full answer.
        /// </summary>
        private readonly Stack<Rectangle> _clips = new();

        /// <summary>
        /// The scale, textures, base sizes and faces must be set before the commands are read,
        /// because Add uses them.
        /// </summary>
        public Plan(JsonElement root, string dir, Texture2D[] textures, Texture2D circle, Dictionary<(int, int), Font> fonts)
        {
            _scale = root.GetProperty("scale").GetSingle();
            _textures = textures;
            _circle = circle;
            _fonts = fonts;
            var text = root.GetProperty("text");
            _layoutScale = text.GetProperty("layoutScale").GetSingle();
            _lineSpacing = text.GetProperty("lineSpacing").GetSingle();
            _baseSizes = text.GetProperty("baseSizes").EnumerateArray().Select(b => b.GetInt32()).ToArray();
            _faces = text.GetProperty("faces").EnumerateArray().Select(f => ReadFace(f, dir)).ToArray();
            foreach (var c in root.GetProperty("commands").EnumerateArray()) Add(c);
            // A list that ends inside a clip would otherwise leave the scissor on for the blit and
            // the next frame.
            if (_clips.Count > 0) Steps.Add(new Step { Op = Op.EndScissor });
        }

        private static Face ReadFace(JsonElement f, string dir)
        {
            // Codepoints 32, 63 and 233 give a table of 234 entries with 0, 1 and 2 at those
            // places and -1 elsewhere. A repeated codepoint keeps its last index, and an empty
            // list throws at Max.
            var codepoints = f.GetProperty("codepoints").EnumerateArray().Select(c => c.GetInt32()).ToArray();
            var glyphOf = new short[codepoints.Max() + 1];
            Array.Fill(glyphOf, (short)-1);
            for (var i = 0; i < codepoints.Length; i++) glyphOf[codepoints[i]] = (short)i;
            return new Face
            {
                Ttf = File.ReadAllBytes(Path.Combine(dir, f.GetProperty("file").GetString()!)),
                Codepoints = codepoints,
                GlyphOf = glyphOf,
                Fallback = '?' < glyphOf.Length && glyphOf['?'] >= 0 ? glyphOf['?'] : 0,
                Advances = f.GetProperty("advances").EnumerateArray().Select(a => a.EnumerateArray().Select(x => x.GetInt32()).ToArray()).ToArray(),
            };
        }

        private Rectangle Scaled(JsonElement e, string name)
        {
            var r = Floats(e.GetProperty(name));
            return new Rectangle(r[0] * _scale, r[1] * _scale, r[2] * _scale, r[3] * _scale);
        }

        private void Add(JsonElement e)
        {
            switch (e.GetProperty("kind").GetString())
            {
                case "Rect": AddRect(e); break;
                case "Texture":
                {
                    var r = Scaled(e, "rect");
                    // A command without a picture or with no area adds no step. The position is
                    // stored as the centre, since Play passes half the size as origin: a rectangle
                    // at 10, 20 sized 40 × 20 is stored at 30, 30 and still starts at 10, 20.
                    if (!e.TryGetProperty("texture", out var t) || r.Width == 0 || r.Height == 0) return;
                    var s = Floats(e.GetProperty("source"));
                    Steps.Add(new Step
                    {
                        Op = Op.Texture, Texture = _textures[t.GetInt32()], Source = new Rectangle(s[0], s[1], s[2], s[3]),
                        Rect = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height),
                        Color = ColorOf(e.GetProperty("color")), Rotation = e.GetProperty("rotation").GetSingle(),
                    });
                    break;
                }
                case "Text": AddText(e); break;
                case "Triangles": AddTriangles(e); break;
                case "PushClip":
                {
                    var r = Scaled(e, "rect");
                    // Nested clips can only shrink: 80, 80, 50 × 50 inside 0, 0, 100 × 100 becomes
                    // 80, 80, 20 × 20. Disjoint clips come out with zero size but are still
                    // pushed, so the matching PopClip finds its own entry.
                    if (_clips.TryPeek(out var outer))
                    {
                        var x0 = Math.Max(r.X, outer.X);
                        var y0 = Math.Max(r.Y, outer.Y);
                        var x1 = Math.Min(r.X + r.Width, outer.X + outer.Width);
                        var y1 = Math.Min(r.Y + r.Height, outer.Y + outer.Height);
                        r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    }
                    _clips.Push(r);
                    Steps.Add(Clip(r));
                    break;
                }
                case "PopClip":
                    // An unmatched pop is ignored.
                    if (_clips.Count == 0) return;
                    _clips.Pop();
                    // Raylib holds a single scissor rectangle, not a stack, so the enclosing clip
                    // has to be issued again.
                    Steps.Add(_clips.TryPeek(out var back) ? Clip(back) : new Step { Op = Op.EndScissor });
                    break;
            }
        }

        private static Step Clip(Rectangle r)
        {
            // Rounds outward so partly covered pixels stay visible. The far edge is rounded, not
            // the width: X 10.6 with width 20.6 ends at 31.2, giving 10 to 32, where rounding the
            // width up alone would stop at 31.
            var x = (int)MathF.Floor(r.X);
            var y = (int)MathF.Floor(r.Y);
            return new Step { Op = Op.Scissor, Rect = new Rectangle(x, y, (int)MathF.Ceiling(r.X + r.Width) - x, (int)MathF.Ceiling(r.Y + r.Height) - y) };
        }

        private void AddRect(JsonElement e)
        {
            var r = Scaled(e, "rect");
            var color = ColorOf(e.GetProperty("color"));
            var rotation = e.GetProperty("rotation").GetSingle();
            if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
            // Capped at half the shorter side so that opposite corners cannot overlap.
            var radius = Math.Min(e.GetProperty("radius").GetSingle() * _scale, Math.Min(r.Width, r.Height) / 2);
            // A turned rectangle takes the quads even when its corners are square, because the
            // circle's soft rim also smooths slanted edges. Its radius is then raised to one
            // pixel, or to half the shorter side if that is less.
            if (radius < 0.5f && rotation == 0)
            {
                Steps.Add(new Step { Op = Op.Rect, Rect = r, Color = color });
                return;
            }
            // Nine quads cut from the circle: corners, edges, middle.
            radius = Math.Max(radius, Math.Min(1, Math.Min(r.Width, r.Height) / 2));
            // Turned shapes are laid out around their own centre, as Play moves the origin there
            // before rotating.
            var (x, y) = rotation == 0 ? (r.X, r.Y) : (-r.Width / 2, -r.Height / 2);
            // Extends the quads by the circle's clear margin, so that the visible rim lands on the
            // rectangle's edge. For radius 15 the pad is 15 × 8 / 120 = 1, and the corner's 16
            // pixels show 128 texels, 120 of them disc.
            var pad = radius * CircleMargin / CircleRadius;
            float x0 = x - pad, x1 = x + radius, x2 = x + r.Width - radius, x3 = x + r.Width + pad;
            float y0 = y - pad, y1 = y + radius, y2 = y + r.Height - radius, y3 = y + r.Height + pad;
            // The centre of the circle texture. Edge quads hold one coordinate here and so stretch
            // a single line across the rim; the middle quad holds both and is solid.
            const float mid = 0.5f;
            var points = new List<float>();
            void Quad(float qx0, float qy0, float qx1, float qy1, float u0, float v0, float u1, float v1) =>
                points.AddRange([u0, v0, qx0, qy0, u0, v1, qx0, qy1, u1, v1, qx1, qy1, u1, v0, qx1, qy0]);
            Quad(x0, y0, x1, y1, 0, 0, mid, mid);
            Quad(x2, y0, x3, y1, mid, 0, 1, mid);
            Quad(x0, y2, x1, y3, 0, mid, mid, 1);
            Quad(x2, y2, x3, y3, mid, mid, 1, 1);
            // Zero-width strips are skipped when the corners already meet: 40 × 40 with radius 20
            // needs four quads, 100 × 40 with radius 20 needs six.
            if (x2 > x1)
            {
                Quad(x1, y0, x2, y1, mid, 0, mid, mid);
                Quad(x1, y2, x2, y3, mid, mid, mid, 1);
            }
            if (y2 > y1)
            {
                Quad(x0, y1, x1, y2, 0, mid, mid, mid);
                Quad(x2, y1, x3, y2, mid, mid, 1, mid);
                if (x2 > x1) Quad(x1, y1, x2, y2, mid, mid, mid, mid);
            }
            Steps.Add(new Step
            {
                Op = Op.Quads, TextureId = _circle.Id, Color = color, Points = points.ToArray(),
                Rotation = rotation, Centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2),
            });
        }

        /// <summary>
        /// Loads a face once per pixel size and returns the cached font after that. Glyphs come
        /// from Codepoints in order, which lets the caller index them with GlyphOf. Throws if the
        /// face cannot be loaded.
        /// </summary>
        private Font FontFor(int face, int size)
        {
            if (_fonts.TryGetValue((face, size), out var font)) return font;
            var f = _faces[face];
            font = Raylib.LoadFontFromMemory(".ttf", f.Ttf, size, f.Codepoints, f.Codepoints.Length);
            if (!Raylib.IsFontValid(font)) throw new InvalidDataException("A face of the draw list could not be loaded.");
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return _fonts[(face, size)] = font;
        }

        // Glyphs rasterised at the drawn size, placed at the pen positions of the layout metrics' advances.
        private void AddText(JsonElement e)
        {
            var text = e.GetProperty("text").GetString();
            var fontSize = e.GetProperty("size").GetSingle();
            var color = ColorOf(e.GetProperty("color"));
            if (string.IsNullOrEmpty(text) || fontSize <= 0 || color.A == 0) return;
            var r = Scaled(e, "rect");
            var rotation = e.GetProperty("rotation").GetSingle();
            var topLeft = rotation == 0 ? new Vector2(r.X, r.Y) : new Vector2(-r.Width / 2, -r.Height / 2);
            var face = _faces[e.GetProperty("face").GetInt32()];
            var pixel = fontSize * _scale;
            // Whole-pixel raster size, kept within 4 to 128. Inside that range glyphs are drawn
            // unscaled: 20.3 uses the 20-pixel raster as it is. Beyond it the raster is stretched,
            // so 200 uses 128 at a scale of 1.5625.
            var size = Math.Clamp((int)MathF.Round(pixel), SmallestRaster, LargestRaster);
            var font = FontFor(e.GetProperty("face").GetInt32(), size);
            var glyphScale = pixel > LargestRaster + 0.5f || pixel < SmallestRaster - 0.5f ? pixel / size : 1f;
            var layoutPixel = fontSize * _layoutScale;
            // Takes the first base size that is large enough, or the last if none is. With sizes
            // 16, 32, 64, font size 20, layout scale 1 and render scale 2, it picks 32; the unit
            // is 20 / 32 × 2 = 1.25, so an advance of 16 moves the pen 20 pixels.
            var baseIndex = Array.FindIndex(_baseSizes, b => b >= layoutPixel);
            if (baseIndex < 0) baseIndex = _baseSizes.Length - 1;
            var advances = face.Advances[baseIndex];
            var unit = fontSize / _baseSizes[baseIndex] * _scale;
            var pad = font.GlyphPadding;
            var y = MathF.Round(topLeft.Y);
            // The unrounded line top is what accumulates. With a step of 19.6 the lines land at
            // 20, 39 and 59; adding to the rounded value would drift to 60 by the third.
            var lineStep = pixel * _lineSpacing;
            var lineTop = topLeft.Y;
            // Kept in whole base-size pixels and converted per glyph, so rounding one glyph's
            // position does not shift those after it.
            var pen = 0;
            var sources = new List<Rectangle>();
            var dests = new List<Rectangle>();
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (cp == '\n')
                {
                    pen = 0;
                    lineTop += lineStep;
                    y = MathF.Round(lineTop);
                    continue;
                }
                // A surrogate pair is looked up by its first half and consumed whole, so it takes
                // one glyph and one advance, not two.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
                var glyph = cp < face.GlyphOf.Length && face.GlyphOf[cp] >= 0 ? face.GlyphOf[cp] : face.Fallback;
                var rec = font.Recs[glyph];
                // Blank glyphs such as spaces draw nothing but still move the pen below.
                if (rec.Width > 0 && rec.Height > 0)
                {
                    var info = font.Glyphs[glyph];
                    var x = MathF.Round(topLeft.X + pen * unit);
                    // Includes the atlas padding so soft glyph edges are not cut off. The
                    // destination starts the same padding earlier, which keeps the glyph itself in
                    // place.
                    var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    sources.Add(source);
                    dests.Add(new Rectangle(x + (info.OffsetX - pad) * glyphScale, y + (info.OffsetY - pad) * glyphScale,
                        source.Width * glyphScale, source.Height * glyphScale));
                }
                pen += advances[glyph];
            }
            Steps.Add(new Step
            {
                Op = Op.Glyphs, Texture = font.Texture, Color = color, Sources = sources.ToArray(), Dests = dests.ToArray(),
                Rotation = rotation, Centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2),
            });
        }

        private void AddTriangles(JsonElement e)
        {
            // Eight numbers per vertex: x, y, u, v, then red, green, blue and alpha.
            var v = Floats(e.GetProperty("vertices"));
            var indices = e.GetProperty("indices").EnumerateArray().Select(i => i.GetInt32()).ToArray();
            if (indices.Length < 3) return;
            var texture = e.TryGetProperty("texture", out var t) ? _textures[t.GetInt32()] : (Texture2D?)null;
            var points = new List<float>();
            var colors = new List<byte>();
            // Appends one vertex, reading colour and texture coordinates from source vertex i but
            // taking its position from the caller, so a rim point can be shifted. The alpha
            // argument scales the vertex's own: 255 keeps it, 0 makes it clear.
            void Vertex(int i, Vector2 at, byte alpha, Vector2 lo, Vector2 hi)
            {
                var uv = Vector2.Clamp(new Vector2(v[i * 8 + 2], v[i * 8 + 3]), lo, hi);
                points.AddRange([at.X, at.Y, uv.X, uv.Y]);
                colors.AddRange([(byte)v[i * 8 + 4], (byte)v[i * 8 + 5], (byte)v[i * 8 + 6], (byte)((int)v[i * 8 + 7] * alpha / 255)]);
            }
            Vector2 At(int i) => new Vector2(v[i * 8], v[i * 8 + 1]) * _scale;
            // Treats vertex 0 as the centre and the rest as the rim. A ring of 4 counts as a fan
            // if its indices are exactly 0 1 2, 0 2 3, 0 3 4, 0 4 1; any other order is drawn as
            // plain triangles without a soft edge.
            var ring = v.Length / 8 - 1;
            var isFan = ring >= 3 && indices.Length == ring * 3
                && Enumerable.Range(0, ring).All(i => indices[i * 3] == 0 && indices[i * 3 + 1] == 1 + i && indices[i * 3 + 2] == 1 + (i + 1) % ring);
            if (!isFan)
            {
                for (var i = 0; i + 2 < indices.Length; i += 3)
                    for (var k = 0; k < 3; k++) Vertex(indices[i + k], At(indices[i + k]), 255, new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));
            }
            else
            {
                // A rounded picture: its rim half a pixel in, then a one-pixel band fading out.
                var lo = new Vector2(0.5f / Math.Max(1, texture?.Width ?? 1), 0.5f / Math.Max(1, texture?.Height ?? 1));
                // Keeps sampling half a texel inside the picture, so filtering does not reach past
                // its border. With no texture both limits are 0.5.
                var hi = Vector2.One - lo;
                var centre = At(0);
                // Unit normal of a rim edge, flipped if needed to point away from the centre, so
                // the rim may run in either direction. Edges with almost no length give zero,
                // which lets repeated points pass without dividing by zero.
                Vector2 EdgeNormal(Vector2 a, Vector2 b)
                {
                    var d = b - a;
                    var length = d.Length();
                    if (length < 1e-4f) return Vector2.Zero;
                    var n = new Vector2(d.Y, -d.X) / length;
                    return Vector2.Dot(n, (a + b) / 2 - centre) < 0 ? -n : n;
                }
                // Averages the normals of the two edges meeting at a rim vertex, so neighbouring
                // segments share the same shifted points and leave no gap. In a ring of 4, vertex
                // 1 has neighbours 4 and 2; adding the ring before the remainder avoids a negative
                // index.
                Vector2 Normal(int at)
                {
                    var p = At(at);
                    var n = EdgeNormal(At(1 + (at - 2 + ring) % ring), p) + EdgeNormal(p, At(1 + at % ring));
                    var length = n.Length();
                    return length > 1e-4f ? n / length : Vector2.Zero;
                }
                // Nine vertices per segment, matching Group below: one triangle from the centre to
                // the inner rim, then two for the band, which goes from full alpha half a pixel
                // inside to zero half a pixel outside.
                for (var i = 0; i < ring; i++)
                {
                    var a = 1 + i;
                    var b = 1 + (i + 1) % ring;
                    var (na, nb, pa, pb) = (Normal(a), Normal(b), At(a), At(b));
                    Vertex(0, centre, 255, lo, hi);
                    Vertex(a, pa - na * 0.5f, 255, lo, hi);
                    Vertex(b, pb - nb * 0.5f, 255, lo, hi);
                    Vertex(a, pa - na * 0.5f, 255, lo, hi);
                    Vertex(a, pa + na * 0.5f, 0, lo, hi);
                    Vertex(b, pb + nb * 0.5f, 0, lo, hi);
                    Vertex(a, pa - na * 0.5f, 255, lo, hi);
                    Vertex(b, pb + nb * 0.5f, 0, lo, hi);
                    Vertex(b, pb - nb * 0.5f, 255, lo, hi);
                }
            }
            // Without a picture, Raylib's default white texture leaves the vertex colours
            // unchanged.
            Steps.Add(new Step
            {
                Op = Op.Vertices, TextureId = texture?.Id ?? Rlgl.GetTextureIdDefault(), Points = points.ToArray(), Colors = colors.ToArray(),
                Group = isFan ? 9 : 3,
            });
        }
    }

    // A white circle with an antialiased rim, mipmapped: the soft corners of every rounded rectangle.
    private static Texture2D Circle()
    {
        var pixels = new byte[CircleSize * CircleSize * 4];
        for (var y = 0; y < CircleSize; y++)
        for (var x = 0; x < CircleSize; x++)
        {
            // Counts how many of 16 sample points in the pixel fall in the disc and turns that
            // into rounded alpha: 8 gives (2040 + 8) / 16 = 128, and 16 gives 255.
            var inside = 0;
            for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
            {
                var dx = x + (sx + 0.5f) / 4 - CircleSize / 2f;
                var dy = y + (sy + 0.5f) / 4 - CircleSize / 2f;
                if (dx * dx + dy * dy <= CircleRadius * CircleRadius) inside++;
            }
            var o = (y * CircleSize + x) * 4;
            // Colour stays white where alpha is zero, so filtering across the rim does not pull in
            // dark edges.
            pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
            pixels[o + 3] = (byte)((inside * 255 + 8) / 16);
        }
        Texture2D circle;
        fixed (byte* data = pixels)
        {
            // The copy puts the pixels in Raylib's own memory. ImageMipmaps reallocates that
            // buffer and UnloadImage frees it, neither of which may happen to a pinned managed
            // array.
            var image = Raylib.ImageCopy(new Image { Data = data, Width = CircleSize, Height = CircleSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.ImageMipmaps(&image);
            circle = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        Raylib.SetTextureFilter(circle, TextureFilter.Trilinear);
        return circle;
    }

    // Box-filtered by the render scale and flipped upright, as the game's screenshots are.
    private static void Save(Texture2D texture, int factor, string path)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Each output pixel averages factor × factor source pixels, so the factor must be at least
        // 1. Adding n / 2 rounds to nearest: at factor 2 a sum of 7 gives (7 + 2) / 4 = 2.
        int w = image.Width / factor, h = image.Height / factor, n = factor * factor;
        var src = (byte*)image.Data;
        // Allocated by Raylib because UnloadImage below releases it.
        var dst = (byte*)Raylib.MemAlloc((uint)(w * h * 4));
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int r = 0, g = 0, b = 0;
            for (var dy = 0; dy < factor; dy++)
            for (var dx = 0; dx < factor; dx++)
            {
                // Counts rows from the bottom, since the texture is read back upside down.
                var p = src + ((long)(image.Height - 1 - (y * factor + dy)) * image.Width + x * factor + dx) * 4;
                r += p[0]; g += p[1]; b += p[2];
            }
            var o = dst + (y * w + x) * 4;
            o[0] = (byte)((r + n / 2) / n); o[1] = (byte)((g + n / 2) / n); o[2] = (byte)((b + n / 2) / n); o[3] = 255;
        }
        Raylib.UnloadImage(image);
        var small = new Image { Data = dst, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ExportImage(small, path);
        Raylib.UnloadImage(small);
    }

    private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(x => x.GetSingle()).ToArray();

    /// <summary>
    /// Expects red, green, blue and alpha in that order, from 0 to 255; fewer than four values
    /// throws.
    /// </summary>
    private static Color ColorOf(JsonElement e)
    {
        var b = e.EnumerateArray().Select(x => (byte)x.GetInt32()).ToArray();
        return new Color(b[0], b[1], b[2], b[3]);
    }
}
