/*
 * Holds the stored Windows icon to the art it is made from, and checks that the writer refuses
 * pictures an icon cannot hold. ReadIcon takes the file's bytes apart by hand, without the code
 * that writes icons, and hands back a size and RGBA pixels per entry. The first test then renders
 * the same sizes through AppIconArt and compares them byte by byte.
 */
using System.Buffers.Binary;
using Wrenmark.Art;
using Wrenmark.Engine.Media;
using Wrenmark.Io;

namespace Wrenmark.Desktop.Tests;

public sealed class WindowsIconTests
{
    // Kept in the repository so a build for Windows needs nothing painted; it must still be the art.
    [Fact]
    public void The_windows_icon_file_holds_the_program_icon_at_every_size()
    {
        var file = File.ReadAllBytes(Path.Combine(ProgramRun.RepositoryRoot, "src", "Wrenmark.Desktop", "Wrenmark.ico"));
        var pictures = ReadIcon(file);

        Assert.Equal(AppIconArt.Sizes, pictures.Select(p => p.Size));
        foreach (var (size, rgba) in pictures)
        {
            var painted = AppIconArt.Render(size).Pixels;
            // The bytes are widened to int before the subtraction, so a darker or a lighter
            // channel both give a true distance. A difference of 2 out of 255 passes and 3 fails.
            var worst = rgba.Zip(painted).Max(p => Math.Abs(p.First - p.Second));
            Assert.True(worst <= 2, $"the {size} px picture differs from the art by up to {worst}; write the file again with " +
                "dotnet run --project tools/Wrenmark.ArtPreview -- --windows-icon src/Wrenmark.Desktop/Wrenmark.ico");
        }
    }

    [Fact]
    public void Pictures_that_an_icon_cannot_hold_are_refused()
    {
        Assert.Throws<ArgumentException>(() => IconFile.Write([]));
        Assert.Throws<ArgumentException>(() => IconFile.Write([new Texture2D(32, 16)]));
        Assert.Throws<ArgumentException>(() => IconFile.Write([new Texture2D(512, 512)]));
    }

    /// <summary>The directory as Windows reads it: every entry's size fields, and PNG data where its offset says.</summary>
    private static List<(int Size, byte[] Rgba)> ReadIcon(byte[] file)
    {
        var span = file.AsSpan();
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(span), BinaryPrimitives.ReadUInt16LittleEndian(span[2..])));
        var pictures = new List<(int, byte[])>();
        // A 6-byte header and 16 bytes per entry: three entries end at 54, so no picture may start
        // before that.
        var end = 6 + 16 * BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        for (var entry = 6; entry < end; entry += 16)
        {
            // A size byte cannot hold 256, so 0 stands for it.
            var (width, height) = (span[entry] == 0 ? 256 : span[entry], span[entry + 1] == 0 ? 256 : span[entry + 1]);
            Assert.Equal((1, 32), (BinaryPrimitives.ReadUInt16LittleEndian(span[(entry + 4)..]), BinaryPrimitives.ReadUInt16LittleEndian(span[(entry + 6)..])));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(entry + 8)..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(entry + 12)..]);
            // Keeps the slice below inside the file and clear of the directory.
            Assert.InRange(offset, end, file.Length - length);
            Assert.True(ImageCodec.TryDecodePixels(file[offset..(offset + length)], 256 * 256, out var w, out var h, out var rgba));
            Assert.Equal((width, height), (w, h));
            pictures.Add((width, rgba));
        }
        return pictures;
    }
}
