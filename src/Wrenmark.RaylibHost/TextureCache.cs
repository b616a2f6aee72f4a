/*
 * Keeps a GPU texture for each engine texture that has been drawn, and tells by a version number
 * whether it is stale. Get returns the stored copy or goes through Upload. Release notices only
 * enter a queue, which FreeReleased empties later; Dispose frees what is still mapped. These
 * methods call GL and share a plain dictionary, so they belong on the thread that owns the
 * context.
 */
using System.Collections.Concurrent;
using Raylib_cs;
using EngineTexture = Wrenmark.Engine.Media.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Wrenmark.RaylibHost;

/// <summary>
/// GPU copies of the engine's CPU textures: uploaded when first drawn, again when their pixels
/// change, freed when the engine releases them.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed record Entry(GpuTexture Texture, int Version);

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentQueue<EngineTexture> _released = new();
    /// <summary>
    /// Held in a field so that Dispose unsubscribes the same delegate; the static event would
    /// otherwise keep this cache reachable.
    /// </summary>
    private readonly Action<EngineTexture> _onReleased;

    public TextureCache()
    {
        // Runs on whichever thread raises the event, so it makes no GL call and leaves the
        // dictionary alone.
        _onReleased = t => _released.Enqueue(t);
        EngineTexture.Released += _onReleased;
    }

    public int Count => _entries.Count;

    /// <summary>The GPU texture for an engine texture, uploading it when needed; null for a released texture.</summary>
    public GpuTexture? Get(EngineTexture texture)
    {
        if (!texture.IsAlive) return null;
        // A texture stored at version 3 and now at 4 goes to Upload with its old entry; one never
        // drawn goes with null.
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Texture;
        return Upload(texture, entry);
    }

    private GpuTexture Upload(EngineTexture texture, Entry? old)
    {
        GpuTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            // Updating in place writes just the base level; with mipmaps, the smaller levels would
            // keep the old pixels.
            if (old is not null && old.Texture.Width == texture.Width && old.Texture.Height == texture.Height && texture.MipCount == 1)
            {
                gpu = old.Texture;
                Raylib.UpdateTexture(gpu, pixels);
            }
            else
            {
                if (old is not null) Raylib.UnloadTexture(old.Texture);
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
                if (texture.MipCount > 1)
                {
                    Raylib.GenTextureMipmaps(ref gpu);
                    Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
                }
                else Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            }
        }
        _entries[texture] = new Entry(gpu, texture.Version);
        texture.HostHandle = gpu;
        return gpu;
    }

    /// <summary>Frees what the engine released since the last call; on the thread that owns the GL context.</summary>
    public void FreeReleased()
    {
        while (_released.TryDequeue(out var t))
        {
            // A texture released before it was ever drawn has no entry here and nothing to free.
            if (!_entries.Remove(t, out var entry)) continue;
            Raylib.UnloadTexture(entry.Texture);
            t.HostHandle = null;
        }
    }

    public void Dispose()
    {
        EngineTexture.Released -= _onReleased;
        foreach (var (t, e) in _entries)
        {
            Raylib.UnloadTexture(e.Texture);
            t.HostHandle = null;
        }
        _entries.Clear();
    }
}
