/*
 * Passes text straight to and from the system clipboard, turning null into an empty string both
 * ways.
 */
using Raylib_cs;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Desktop.Hosting;

/// <summary>The desktop's clipboard through Raylib.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}
