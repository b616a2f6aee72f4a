using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Text;
using EngineColor = Wrenmark.Engine.Media.Color;
using EngineTexture = Wrenmark.Engine.Media.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Wrenmark.RaylibHost;

/// <summary>
/// The window. Each frame is drawn into a render texture at the window's real pixel size (its
/// framebuffer: twice the window on a HiDPI display), or a whole multiple of it when supersampling is
/// asked for, and shown scaled to the window; screenshots come from it at exactly the window's size.
/// Rounded shapes get their soft edges from an antialiased circle texture rather than from extra pixels.
/// </summary>
public sealed unsafe class RaylibBackend : IHostBackend
{
    /// <summary>
    /// Text is laid out as if drawn at this many pixels per window pixel, whatever the render scale,
    /// so layout is the same on every display and headless.
    /// </summary>
    public const int TextLayoutScale = 2;

    /// <summary>The most render-texture pixels per window pixel asked for by the render-scale setting.</summary>
    public const int LargestRenderScale = 4;

    // GL blend factors: colour blends as usual, alpha accumulates so the frame stays opaque.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly RaylibFonts _fonts;
    private readonly RaylibInput _input = new();
    private readonly TextureCache _textures = new();
    private readonly SoftEdges _edges;
    private readonly int _askedScale;
    private readonly Stack<Rectangle> _clips = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _disposed;
    private const int SettleFrames = 10;
    private int _framesSinceToggle = SettleFrames;

    /// <summary>Below this the portrait column's text gets too small to read.</summary>
    public const int MinWidth = 360, MinHeight = 640;

    // GL calls from any other thread draw nothing or crash, far from the cause; fail at the cause instead.
    private readonly int _thread = Environment.CurrentManagedThreadId;

    private void OnWindowThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("The window was used from a thread other than the one that opened it.");
    }

    /// <summary>Hands the C heap's free pages back to the system, keeping what the next frames take; true when some went.</summary>
    public static bool TrimNativeHeap() => NativeHeap.Trim();

    /// <param name="fonts">The program's faces, read from its resources while the window opens.</param>
    /// <param name="renderScale">Render-texture pixels per window pixel at least: 1 follows the window's real pixels, more supersamples.</param>
    public RaylibBackend(int width, int height, string title, WindowFonts fonts, int renderScale = 1)
    {
        _askedScale = Math.Clamp(renderScale, 1, LargestRenderScale);
        NativeHeap.KeepFreedTop();
        // What needs no GL is made on worker threads while the window opens, which takes the longest.
        var faces = Task.Run(() => RaylibFonts.ReadFaces(fonts));
        var circle = Task.Run(SoftEdges.Paint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            circle.ContinueWith(c => Raylib.UnloadImage(c.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw new WindowError("The window could not be created (no usable OpenGL display?).");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        try
        {
            _fonts = new RaylibFonts(faces.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            circle.ContinueWith(c => Raylib.UnloadImage(c.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
            Raylib.CloseWindow();
            throw new WindowError(e.Message);
        }
        _edges = new SoftEdges(circle.GetAwaiter().GetResult());
        FontMetrics.Current = _fonts;
        WindowedSize = WindowSize;
        EnsureTarget();
    }

    /// <summary>
    /// Icons above this size make the X property larger than one plain X request may carry, and the
    /// window then stops getting input under some servers.
    /// </summary>
    public const int LargestIcon = 64;

    /// <summary>The window's icon at several sizes; the desktop picks the one it shows.</summary>
    public unsafe void SetIcons(IReadOnlyList<EngineTexture> icons)
    {
        if (icons.Count == 0) return;
        var handles = icons.Select(i => GCHandle.Alloc(i.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[icons.Count];
            for (var i = 0; i < icons.Count; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // The desktop copies the pixels, so they need to stay put only for this call.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public bool CloseRequested => Raylib.WindowShouldClose() || _input.QuitPressed;
    public bool IsInBackground => Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
    public bool IsFullscreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size the window last had outside full screen: the one to open with next time.</summary>
    public Vector2 WindowedSize { get; private set; }

    /// <summary>Measures with the window's font; installed as the engine's font metrics.</summary>
    public IFontMetrics Fonts => _fonts;

    public void PollInput(InputState input)
    {
        OnWindowThread();
        var quitting = _input.QuitPressed;
        _input.Poll(input);
        if (_input.QuitPressed && !quitting) Engine.Platform.Log.Info(OperatingSystem.IsMacOS() ? "Quit with Cmd+Q" : "Quit with Ctrl+Q");
        // From the key queue, so a tap shorter than a frame still toggles.
        if (input.IsPressed(Key.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            _framesSinceToggle = 0;
            Engine.Platform.Log.Info($"Full screen {(IsFullscreen ? "on" : "off")}");
        }
        else if (_framesSinceToggle < SettleFrames) _framesSinceToggle++;
        // The window reports its new size a few frames after a toggle; only a settled windowed size counts.
        if (!IsFullscreen && _framesSinceToggle >= SettleFrames) WindowedSize = WindowSize;
    }

    /// <summary>Render-texture pixels per window pixel for the frame being drawn.</summary>
    public int RenderScale { get; private set; } = 1;

    // The framebuffer's pixels per window pixel (2 on a HiDPI display), rounded up to a whole number
    // so the screenshot is a whole-pixel box filter; never below what the setting asks.
    private int FramebufferScale()
    {
        var screen = Math.Max(1, Raylib.GetScreenWidth());
        var ratio = (float)Raylib.GetRenderWidth() / screen;
        return Math.Clamp((int)MathF.Ceiling(ratio - 0.05f), 1, LargestRenderScale);
    }

    private void EnsureTarget()
    {
        RenderScale = Math.Max(_askedScale, FramebufferScale());
        var w = Math.Max(1, Raylib.GetScreenWidth()) * RenderScale;
        var h = Math.Max(1, Raylib.GetScreenHeight()) * RenderScale;
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(_target)) throw new WindowError($"A {w}x{h} render texture could not be created.");
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    public void SkipPresent()
    {
        OnWindowThread();
        Raylib.PollInputEvents();
    }

    public void Present(DrawList draw)
    {
        OnWindowThread();
        EnsureTarget();
        _textures.FreeReleased();

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(ToRl(draw.ClearColor with { A = 1 }));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _clips.Clear();
        var commands = draw.Commands;
        for (var i = 0; i < commands.Count; i++) Play(commands[i]);
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        var (w, h) = (_target.Texture.Width, _target.Texture.Height);
        // Render textures are stored bottom up.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, RlColor.White);
        EndFrame();
    }

    /// <summary>The longest a drawn frame is held back, as a 60 Hz target rate would.</summary>
    public const double FrameSeconds = 1.0 / 60;

    private double _frameEnd;

    /// <summary>
    /// What Raylib's EndDrawing does, less its screen capture: that one writes "screenshotNNN.png" into the
    /// working folder on F12 (a GIF on Ctrl+F12), is compiled into the library and has no switch.
    /// </summary>
    private void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        var left = FrameSeconds - (Raylib.GetTime() - _frameEnd);
        if (left > 0) Raylib.WaitTime(left);
        _frameEnd = Raylib.GetTime();
        Raylib.PollInputEvents();
    }

    private void Play(DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Rect: DrawRect(c); break;
            case DrawKind.Texture: DrawTexture(c); break;
            case DrawKind.Text: DrawText(c); break;
            case DrawKind.Triangles: DrawTriangles(c); break;
            case DrawKind.PushClip: PushClip(c.Rect); break;
            case DrawKind.PopClip: PopClip(); break;
        }
    }

    private Rectangle Scaled(RectF r) => new(r.X * RenderScale, r.Y * RenderScale, r.Width * RenderScale, r.Height * RenderScale);

    private void DrawRect(DrawCommand c)
    {
        if (c.Rect.Width <= 0 || c.Rect.Height <= 0 || c.Color.A <= 0) return;
        var r = Scaled(c.Rect);
        var color = ToRl(c.Color);
        var radius = Math.Min(c.Radius * RenderScale, Math.Min(r.Width, r.Height) / 2);
        if (radius < 0.5f && c.Rotation == 0)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        // A turned rectangle's edges cross pixels at a slant: a one-pixel corner gives them the soft edge too.
        radius = Math.Max(radius, Math.Min(1, Math.Min(r.Width, r.Height) / 2));
        if (c.Rotation == 0)
        {
            _edges.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, color);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        _edges.RoundedRect(-r.Width / 2, -r.Height / 2, r.Width, r.Height, radius, color);
        Rlgl.PopMatrix();
    }

    private void DrawTexture(DrawCommand c)
    {
        if (c.Texture is null || c.Rect.Width == 0 || c.Rect.Height == 0) return;
        if (_textures.Get(c.Texture) is not { } gpu) return;
        var r = Scaled(c.Rect);
        var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        Raylib.DrawTexturePro(gpu, source, new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height),
            new Vector2(r.Width / 2, r.Height / 2), c.Rotation, ToRl(c.Color));
    }

    private void DrawText(DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0 || c.Color.A <= 0) return;
        var r = Scaled(c.Rect);
        if (c.Rotation == 0)
        {
            _fonts.Draw(c.Text, new Vector2(r.X, r.Y), c.FontSize, RenderScale, ToRl(c.Color), c.Bold);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        _fonts.Draw(c.Text, new Vector2(-r.Width / 2, -r.Height / 2), c.FontSize, RenderScale, ToRl(c.Color), c.Bold);
        Rlgl.PopMatrix();
    }

    // Triangle lists of the immediate interface: indexed, textured, a colour per vertex.
    private void DrawTriangles(DrawCommand c)
    {
        if (c.Vertices is not { } vertices || c.Indices is not { Length: >= 3 } indices) return;
        var gpu = c.TriangleTexture is EngineTexture t ? _textures.Get(t) : null;
        var textureId = gpu?.Id ?? Rlgl.GetTextureIdDefault();
        Rlgl.DisableBackfaceCulling();
        if (SoftEdges.IsFan(vertices, indices))
        {
            SoftEdges.Fan(vertices, RenderScale, textureId, gpu?.Width ?? 1, gpu?.Height ?? 1);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            return;
        }
        Rlgl.Begin(4);
        Rlgl.SetTexture(textureId);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            if (Rlgl.CheckRenderBatchLimit(3))
            {
                Rlgl.Begin(4);
                Rlgl.SetTexture(textureId);
            }
            Vertex(vertices[indices[i]], RenderScale);
            Vertex(vertices[indices[i + 1]], RenderScale);
            Vertex(vertices[indices[i + 2]], RenderScale);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(in TriangleVertex v, float scale)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X * scale, v.Position.Y * scale);
    }

    private void PushClip(RectF rect)
    {
        var r = Scaled(rect);
        if (_clips.TryPeek(out var outer))
        {
            var x0 = Math.Max(r.X, outer.X);
            var y0 = Math.Max(r.Y, outer.Y);
            var x1 = Math.Min(r.X + r.Width, outer.X + outer.Width);
            var y1 = Math.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        _clips.Push(r);
        ApplyClip(r);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.TryPeek(out var outer)) ApplyClip(outer);
        else Raylib.EndScissorMode();
    }

    private static void ApplyClip(Rectangle r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(r.X + r.Width) - x, (int)MathF.Ceiling(r.Y + r.Height) - y);
    }

    /// <summary>Writes the last frame at the window's size, from the render texture.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_hasTarget) return false;
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Data == null) return false;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = Downsample((byte*)image.Data, image.Width, image.Height, RenderScale, out var w, out var h);
            PngFile.Write(path, rgba, w, h);
            return true;
        }
        catch (IOException e)
        {
            Engine.Platform.Log.Error($"Screenshot {path} not written: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Box-filters a bottom-up RGBA image by a whole factor into a top-down, opaque one.</summary>
    internal static byte[] Downsample(byte* src, int srcW, int srcH, int factor, out int w, out int h)
    {
        w = srcW / factor;
        h = srcH / factor;
        var dst = new byte[w * h * 4];
        var n = factor * factor;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int r = 0, g = 0, b = 0;
            for (var dy = 0; dy < factor; dy++)
            {
                var sy = srcH - 1 - (y * factor + dy);
                var row = src + (long)sy * srcW * 4;
                for (var dx = 0; dx < factor; dx++)
                {
                    var p = row + (x * factor + dx) * 4;
                    r += p[0]; g += p[1]; b += p[2];
                }
            }
            var o = (y * w + x) * 4;
            dst[o] = (byte)((r + n / 2) / n);
            dst[o + 1] = (byte)((g + n / 2) / n);
            dst[o + 2] = (byte)((b + n / 2) / n);
            dst[o + 3] = 255;
        }
        return dst;
    }

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(FontMetrics.Current, _fonts)) FontMetrics.Current = new ApproximateFontMetrics();
        _textures.Dispose();
        _fonts.Dispose();
        _edges.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }
}
