using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Wrenmark.Engine.Platform;
using Wrenmark.Io;

namespace Wrenmark.Art;

/// <summary>
/// The painted pictures kept in one file, so a start reads them instead of painting them again.
/// The file names the build of the drawing code it was painted by; a file of another build, or one
/// cut short or damaged, is not read, and the caller paints afresh and writes it anew.
/// </summary>
/// <remarks>
/// Layout: a magic line, the build key, the picture count, then per picture its name, size and the
/// SHA-256 of its pixels, then every picture's RGBA bytes in that order. The file is exactly that long.
/// </remarks>
public static class ArtCache
{
    private static readonly byte[] Magic = "WRENART1"u8.ToArray();
    private const int HashSize = 32;
    private const int MaxPictures = 1024;
    private const int MaxNameBytes = 256;
    private const int PaintersAtOnce = 4;

    /// <summary>
    /// The drawing code's build: the game's and the engine's assemblies, whose ids change with their
    /// code, and the runtime, whose arithmetic they paint with.
    /// </summary>
    public static byte[] BuildKey { get; } = SHA256.HashData(
    [
        .. typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray(),
        .. typeof(Engine.Media.Color).Assembly.ManifestModule.ModuleVersionId.ToByteArray(),
        .. Encoding.UTF8.GetBytes(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription),
    ]);

    /// <summary>
    /// Every picture's pixels in the order of <paramref name="pictures"/>: read from the file when it
    /// holds exactly these, painted side by side otherwise, and then the file written anew on a worker
    /// thread (<paramref name="writing"/>; null when the file was read).
    /// </summary>
    public static byte[][] ReadOrPaint(string path, IReadOnlyList<ArtPicture> pictures, out Task? writing, byte[]? buildKey = null)
    {
        writing = null;
        if (Read(path, pictures, buildKey) is { } read) return read;
        var pixels = Paint(pictures);
        writing = Task.Run(() => Write(path, pictures, pixels, buildKey));
        return pixels;
    }

    /// <summary>Every picture painted, side by side, largest first so the long ones do not start last.</summary>
    public static byte[][] Paint(IReadOnlyList<ArtPicture> pictures)
    {
        var pixels = new byte[pictures.Count][];
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].PixelWidth * pictures[i].PixelHeight).ToArray();
        // A few at a time: each canvas is four floats a pixel, and the large shapes are shared out anyway.
        var options = new ParallelOptions { MaxDegreeOfParallelism = PaintersAtOnce };
        Parallel.ForEach(Partitioner.Create(order, loadBalance: true), options, i => pixels[i] = pictures[i].Render().ToRgba());
        return pixels;
    }

    /// <summary>Every picture's pixels in the order of <paramref name="pictures"/>, or null when the file does not hold exactly these.</summary>
    public static byte[][]? Read(string path, IReadOnlyList<ArtPicture> pictures, byte[]? buildKey = null)
    {
        using var file = Open(path, pictures, buildKey);
        if (file is null) return null;
        var pixels = new byte[pictures.Count][];
        for (var i = 0; i < pictures.Count; i++)
            if ((pixels[i] = file.Read(i)!) is null) return null;
        return pixels;
    }

    /// <summary>
    /// The file, every picture in it checked against its hash but none kept in memory, or null when it
    /// does not hold exactly these pictures intact. Its pictures are then read one by one when needed.
    /// </summary>
    public static ArtFile? Open(string path, IReadOnlyList<ArtPicture> pictures, byte[]? buildKey = null)
    {
        buildKey ??= BuildKey;
        Microsoft.Win32.SafeHandles.SafeFileHandle? handle = null;
        try
        {
            // Kept open for the later reads: a newer file moved into its place then leaves these bytes as they were checked.
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var length = RandomAccess.GetLength(handle);
            var headerSize = HeaderSize(pictures, buildKey);
            long expected = headerSize;
            foreach (var p in pictures) expected += ByteCount(p);
            if (length != expected) return Fail(handle);

            var header = new byte[headerSize];
            if (!ReadFully(handle, header, 0)) return Fail(handle);
            var hashes = ReadHeader(header, pictures, buildKey);
            if (hashes is null) return Fail(handle);

            var offsets = new long[pictures.Count];
            var at = (long)headerSize;
            for (var i = 0; i < pictures.Count; i++)
            {
                offsets[i] = at;
                at += ByteCount(pictures[i]);
            }
            var intact = true;
            var options = new ParallelOptions { MaxDegreeOfParallelism = PaintersAtOnce };
            // Hashed through a small buffer a worker: checking the file costs no memory of the pictures' size.
            Parallel.For(0, pictures.Count, options, () => new byte[64 * 1024], (i, state, buffer) =>
            {
                if (!Intact(handle, offsets[i], ByteCount(pictures[i]), hashes[i], buffer))
                {
                    intact = false;
                    state.Stop();
                }
                return buffer;
            }, _ => { });
            return intact ? new ArtFile(handle, pictures, offsets) : Fail(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(handle);
        }
    }

    private static ArtFile? Fail(IDisposable? handle)
    {
        handle?.Dispose();
        return null;
    }

    private static bool Intact(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long offset, int count, byte[] hash, byte[] buffer)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (var done = 0; done < count;)
        {
            var chunk = buffer.AsSpan(0, Math.Min(buffer.Length, count - done));
            if (!ReadFully(handle, chunk, offset + done)) return false;
            sha.AppendData(chunk);
            done += chunk.Length;
        }
        Span<byte> actual = stackalloc byte[HashSize];
        return sha.GetHashAndReset(actual) == HashSize && actual.SequenceEqual(hash);
    }

    /// <summary>An opened cache file whose pictures were checked: each read when asked for.</summary>
    public sealed class ArtFile : IDisposable
    {
        private readonly Microsoft.Win32.SafeHandles.SafeFileHandle _handle;
        private readonly IReadOnlyList<ArtPicture> _pictures;
        private readonly long[] _offsets;

        internal ArtFile(Microsoft.Win32.SafeHandles.SafeFileHandle handle, IReadOnlyList<ArtPicture> pictures, long[] offsets)
        {
            _handle = handle;
            _pictures = pictures;
            _offsets = offsets;
        }

        /// <summary>The pixels of picture <paramref name="index"/>, or null when they cannot be read now.</summary>
        public byte[]? Read(int index)
        {
            var bytes = new byte[ByteCount(_pictures[index])];
            try
            {
                return ReadFully(_handle, bytes, _offsets[index]) ? bytes : null;
            }
            catch (ObjectDisposedException)
            {
                return null;
            }
        }

        public void Dispose() => _handle.Dispose();
    }

    /// <summary>Writes the file whole beside its place, private to the user, and moves it there.</summary>
    public static void Write(string path, IReadOnlyList<ArtPicture> pictures, byte[][] pixels, byte[]? buildKey = null)
    {
        buildKey ??= BuildKey;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var hashes = new byte[pictures.Count][];
            Parallel.For(0, pictures.Count, i => hashes[i] = SHA256.HashData(pixels[i]));
            using (var stream = new FileStream(temp, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write)))
            {
                stream.Write(WriteHeader(pictures, hashes, buildKey));
                foreach (var p in pixels) stream.Write(p);
                // On disk before it takes the old one's place, so a crash leaves one file or the other.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The pictures could not be kept in {path} ({e.Message}); the next start paints them again.");
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool ReadFully(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> into, long offset)
    {
        try
        {
            var done = 0;
            while (done < into.Length)
            {
                var n = RandomAccess.Read(handle, into[done..], offset + done);
                if (n <= 0) return false;
                done += n;
            }
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static int ByteCount(ArtPicture p) => p.PixelWidth * p.PixelHeight * 4;

    private static int HeaderSize(IReadOnlyList<ArtPicture> pictures, byte[] buildKey)
    {
        var size = Magic.Length + buildKey.Length + 4;
        foreach (var p in pictures) size += 4 + Encoding.UTF8.GetByteCount(p.Name) + 8 + HashSize;
        return size;
    }

    private static byte[] WriteHeader(IReadOnlyList<ArtPicture> pictures, byte[][] hashes, byte[] buildKey)
    {
        var header = new byte[HeaderSize(pictures, buildKey)];
        var span = header.AsSpan();
        Magic.CopyTo(span);
        span = span[Magic.Length..];
        buildKey.CopyTo(span);
        span = span[buildKey.Length..];
        BinaryPrimitives.WriteInt32LittleEndian(span, pictures.Count);
        span = span[4..];
        for (var i = 0; i < pictures.Count; i++)
        {
            var name = Encoding.UTF8.GetBytes(pictures[i].Name);
            BinaryPrimitives.WriteInt32LittleEndian(span, name.Length);
            name.CopyTo(span[4..]);
            span = span[(4 + name.Length)..];
            BinaryPrimitives.WriteInt32LittleEndian(span, pictures[i].PixelWidth);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], pictures[i].PixelHeight);
            hashes[i].CopyTo(span[8..]);
            span = span[(8 + HashSize)..];
        }
        return header;
    }

    /// <summary>Each picture's pixel hash, or null when the header is not the one these pictures and this build would write.</summary>
    private static byte[][]? ReadHeader(ReadOnlySpan<byte> header, IReadOnlyList<ArtPicture> pictures, byte[] buildKey)
    {
        if (!header.StartsWith(Magic)) return null;
        header = header[Magic.Length..];
        if (!header.StartsWith(buildKey)) return null;
        header = header[buildKey.Length..];
        var count = BinaryPrimitives.ReadInt32LittleEndian(header);
        if (count != pictures.Count || count > MaxPictures) return null;
        header = header[4..];
        var hashes = new byte[count][];
        for (var i = 0; i < count; i++)
        {
            var nameLength = BinaryPrimitives.ReadInt32LittleEndian(header);
            if (nameLength is < 0 or > MaxNameBytes || header.Length < 4 + nameLength + 8 + HashSize) return null;
            if (!header.Slice(4, nameLength).SequenceEqual(Encoding.UTF8.GetBytes(pictures[i].Name))) return null;
            header = header[(4 + nameLength)..];
            if (BinaryPrimitives.ReadInt32LittleEndian(header) != pictures[i].PixelWidth
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != pictures[i].PixelHeight) return null;
            hashes[i] = header.Slice(8, HashSize).ToArray();
            header = header[(8 + HashSize)..];
        }
        return hashes;
    }
}
